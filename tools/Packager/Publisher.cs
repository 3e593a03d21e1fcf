using System.Diagnostics;

namespace Quillmoor.Tools.Packager;

/// <summary>Runs the SDK's publish of the game for one platform.</summary>
internal static class Publisher
{
    private const string Project = "src/Quillmoor/Quillmoor.csproj";

    /// <summary>The project's version (its Version property), as the archives are named.</summary>
    public static string ProjectVersion(string repository)
    {
        var (code, output) = Dotnet(repository, ["msbuild", Project, "-getProperty:Version", "-nologo"], echo: false);
        var version = output.Trim();
        return code == 0 && version.Length > 0 ? version : "0.0.0";
    }

    /// <summary>
    /// Self-contained, one executable with the native libraries beside it, compiled ahead (ReadyToRun) for a fast
    /// start, with no debug files or XML docs. The build's own folders go under <paramref name="artifacts"/>, so the
    /// repository's bin and obj folders are left as they are.
    /// </summary>
    public static bool Publish(string repository, Platform platform, string output, string artifacts)
    {
        var arguments = new List<string>
        {
            "publish", Project, "-c", "Release", "-r", platform.Rid, "--self-contained", "-nologo", "-v", "q",
            "-o", output, "--artifacts-path", artifacts,
            "-p:PublishSingleFile=true", "-p:PublishReadyToRun=true",
            "-p:DebugType=none", "-p:DebugSymbols=false", "-p:GenerateDocumentationFile=false",
        };
        if (platform.Kind == PlatformKind.Windows)
            arguments.Add("-p:ApplicationIcon=" + Path.Combine(repository, "content", "Icon", "quillmoor.ico"));
        Console.WriteLine($"{platform.Rid}: building…");
        var (code, _) = Dotnet(repository, arguments, echo: true);
        return code == 0 && File.Exists(Path.Combine(output, platform.Executable));
    }

    private static (int Code, string Output) Dotnet(string repository, IReadOnlyList<string> arguments, bool echo)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = repository,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started.");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (echo && process.ExitCode != 0)
            Console.Error.Write(stdout + stderr.Result);
        return (process.ExitCode, stdout);
    }
}
