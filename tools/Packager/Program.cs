/*
 * Takes each chosen platform through publish, layout, packing and checking, in that order, since
 * each step uses the result of the one before. A failure is counted and the loop goes on, so one
 * run reports on all chosen platforms. The exit code is 2 if the run can't begin, 1 if anything
 * was counted and 0 otherwise.
 */
using Quillmoor.Tools.Packager;

// Builds the release archives: one self-contained build per platform, laid out the way each platform expects,
// packed, checked for its files, and, for the platform this runs on, unpacked into an empty folder and started.
var options = PackagerOptions.Parse(args);
if (options.Problem is { } problem)
{
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine(PackagerOptions.Usage);
    return 2;
}

// The tool's own folder is tried first, so it can be started from anywhere if it was built inside
// the repository.
var repository = Repository.Find(AppContext.BaseDirectory) ?? Repository.Find(Environment.CurrentDirectory);
if (repository is null)
{
    Console.Error.WriteLine("The repository (the folder holding Quillmoor.slnx) was not found above the working folder.");
    return 2;
}

var outputFolder = Path.GetFullPath(options.OutputFolder ?? Path.Combine(repository, "dist"));
Directory.CreateDirectory(outputFolder);
var version = Publisher.ProjectVersion(repository);
Console.WriteLine($"Quillmoor {version}: release archives in {outputFolder}");

int failures = 0;
// Holds every archive that was written, even one with problems, so the start-up check can still
// try it.
var archives = new List<(Platform Platform, string Path)>();
foreach (var platform in options.Platforms)
{
    // Disposed at the end of each pass, also after continue, so platforms don't share build files
    // and only the archive in the output folder remains.
    using var staging = new TemporaryFolder("quillmoor-release-");
    var published = Path.Combine(staging.Path, "publish");
    if (!Publisher.Publish(repository, platform, published, Path.Combine(staging.Path, "artifacts")))
    {
        Console.Error.WriteLine($"{platform.Rid}: the build failed.");
        failures++;
        continue;
    }
    var layoutRoot = Path.Combine(staging.Path, "layout");
    var top = PlatformLayout.Arrange(platform, published, layoutRoot, repository, version);
    var archive = Path.Combine(outputFolder, platform.ArchiveName(version));
    Archives.Write(platform, layoutRoot, top, archive);
    var problems = ArchiveCheck.Problems(platform, archive, top);
    foreach (var p in problems)
        Console.Error.WriteLine($"{platform.Rid}: {p}");
    // Each problem counts by itself: two missing files add 2, a failed build adds 1.
    failures += problems.Count;
    Console.WriteLine($"{platform.Rid,-10} {new FileInfo(archive).Length / (1024.0 * 1024.0),7:0.0} MiB  {Path.GetFileName(archive)}{(problems.Count == 0 ? "" : "  (incomplete)")}");
    archives.Add((platform, archive));
}

if (options.Check)
{
    foreach (var (platform, archive) in archives)
    {
        // Only this machine's own build can be started here. Host is null on a platform that isn't
        // released, and then every archive is skipped.
        if (platform.Rid != Platform.Host?.Rid)
            continue;
        if (!StartUpProbe.Run(platform, archive, options.StartUpRuns))
            failures++;
    }
}

Console.WriteLine(failures == 0 ? "release: ok" : $"release: {failures} problem(s)");
return failures == 0 ? 0 : 1;
