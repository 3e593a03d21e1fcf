/*
 * Compares the namespace declared in each C# source of the projects under src and tests with the
 * one its folder implies. Projects supplies folder and root namespace pairs, SourceTree lists and
 * reads the files as text, and the regular expressions at the end pick out the declarations, so
 * nothing is compiled or loaded. The first test reports mismatches that no exemption covers; the
 * second works the other way and reports exemptions that no file matches. Both collect their
 * findings and assert at the end, so one run names all the offenders.
 */
using System.Text.RegularExpressions;

namespace Quillmoor.Conventions.Tests;

/// <summary>
/// A file's namespace is its project's root namespace followed by its folders below the project; the only
/// exceptions are listed in <see cref="_exemptions"/>.
/// </summary>
public sealed partial class NamespaceTests
{
    /// <summary>Namespaces that may differ from their folder, each allowed in one folder only, with why.</summary>
    private static readonly (string Namespace, string Folder, string Why)[] _exemptions =
    [
        ("ZettaCoroutine", "src/Sdk/Scheduler", "the maker's scheduler package is known by this namespace"),
        ("ZettaUtils", "src/Sdk/Utils", "the maker's utility package is known by this namespace"),
        ("ZettaUtils.SerializableDictionary", "src/Sdk/Utils", "the maker's namespace for its authored dictionaries"),
        ("ZettaNavigation", "src/Sdk/Navigation", "the maker's navigation package is known by this namespace"),
        ("ZettaNavigation.Models", "src/Sdk/Navigation/Models", "the maker's namespace for navigation content models"),
        ("Game.ZettaTemplates.UI.Common", "src/Sdk/UiTemplates/Common", "the maker's namespace for its common screens"),
        ("Game.ZettaTemplates.UI.Ad", "src/Sdk/UiTemplates/Ad", "the maker's namespace for its ad screens"),
        ("Quillmoor.Engine.Platform", "src/Engine.Testing/Platform",
            "the platform test double sits in the namespace of the services it stands in for"),
    ];

    [Fact]
    public void EveryFileNamespaceMatchesItsFolder()
    {
        // Offenders are gathered rather than asserted one by one, so a failure shows the whole
        // list.
        var offenders = new List<string>();
        var checkedFiles = 0;
        foreach (var (projectFolder, rootNamespace) in Projects())
        {
            // A project folder may contain another project. Files below the inner one are left to
            // its own turn in the outer loop, since they follow its root namespace and not this
            // one's.
            var nested = Projects().Select(p => p.Folder).Where(f => f != projectFolder && IsBelow(f, projectFolder)).ToList();
            foreach (var file in SourceTree.CSharpFiles(projectFolder))
            {
                var relative = SourceTree.Relative(file);
                if (nested.Any(n => IsBelow(relative, n)))
                {
                    continue;
                }

                // Counted only after the nested-project skip, so the total is of files really
                // compared, and zero means the walk found nothing to check.
                checkedFiles++;
                var folder = Path.GetDirectoryName(relative)!.Replace('\\', '/');
                // With a project in src/A and root namespace R, a file in src/A/B/C leaves "/B/C"
                // after the slice and is expected in R.B.C. The leading slash yields an empty
                // part, which is dropped; a file directly in src/A leaves nothing and is expected
                // in R itself.
                var expected = rootNamespace + string.Concat(
                    folder[projectFolder.Length..].Split('/', StringSplitOptions.RemoveEmptyEntries).Select(part => "." + part));
                var text = File.ReadAllText(file);
                var declared = NamespaceDeclaration().Match(text);
                if (!declared.Success)
                {
                    // A program's top-level statements cannot sit in a namespace.
                    if (Path.GetFileName(file) != "Program.cs" || !TopLevelStatement().IsMatch(text))
                    {
                        offenders.Add($"{relative}: no namespace (expected {expected})");
                    }

                    continue;
                }

                var actual = declared.Groups["name"].Value;
                // An exemption must match both namespace and exact folder, so an exempt namespace
                // used in a subfolder of its listed folder still counts as an offender.
                if (actual != expected && !_exemptions.Any(e => e.Namespace == actual && e.Folder == folder))
                {
                    offenders.Add($"{relative}: namespace {actual}, expected {expected}");
                }
            }
        }

        Assert.True(checkedFiles > 0, "no source files found: the source tree was not where it was looked for");
        Assert.True(offenders.Count == 0, "Namespaces that do not match their folders:\n" + string.Join('\n', offenders));
    }

    [Fact]
    public void EveryExemptionIsStillInUse()
    {
        // CSharpFiles also returns files from subfolders, so the directory is compared again to
        // accept only files directly in the listed folder. A file without a namespace gives an
        // empty group value, which equals no listed namespace.
        var unused = _exemptions
            .Where(e => !SourceTree.CSharpFiles(e.Folder).Any(file =>
                Path.GetDirectoryName(SourceTree.Relative(file))!.Replace('\\', '/') == e.Folder
                && NamespaceDeclaration().Match(File.ReadAllText(file)).Groups["name"].Value == e.Namespace))
            .Select(e => $"{e.Namespace} in {e.Folder}")
            .ToList();
        Assert.True(unused.Count == 0, "_exemptions no file needs any more:\n" + string.Join('\n', unused));
    }

    /// <summary>Every project under src and tests with its folder and root namespace.</summary>
    private static IEnumerable<(string Folder, string RootNamespace)> Projects() =>
        new[] { "src", "tests" }
            .SelectMany(top => Directory.EnumerateFiles(Path.Combine(SourceTree.Root, top), "*.csproj", SearchOption.AllDirectories))
            .Select(project =>
            {
                var root = RootNamespace().Match(File.ReadAllText(project));
                // Without a RootNamespace element the project file's name is used, which is also
                // the default of the .NET SDK.
                var name = root.Success ? root.Groups["name"].Value : Path.GetFileNameWithoutExtension(project);
                return (Path.GetDirectoryName(SourceTree.Relative(project))!.Replace('\\', '/'), name);
            })
            .OrderBy(p => p.Item1, StringComparer.Ordinal);

    /// <summary>
    /// The added slash keeps src/A from claiming src/A.Testing, and a folder does not count as
    /// below itself.
    /// </summary>
    private static bool IsBelow(string path, string folder) => path.StartsWith(folder + "/", StringComparison.Ordinal);

    /// <summary>
    /// Anchored at the line start, so an indented declaration is not seen. It accepts both the
    /// file-scoped and the block form, and Match takes the first.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+(?<name>[\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceDeclaration();

    /// <summary>
    /// Finds a line that starts in the first column with something other than a using or a //
    /// comment, so a Program.cs holding only those is still reported.
    /// </summary>
    [GeneratedRegex(@"^(?!using\b|//)\S", RegexOptions.Multiline)]
    private static partial Regex TopLevelStatement();

    [GeneratedRegex(@"<RootNamespace>(?<name>[^<]+)</RootNamespace>")]
    private static partial Regex RootNamespace();
}
