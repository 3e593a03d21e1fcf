/*
 * Scans the C# sources under tests as text, finds each test attribute, takes the name of the
 * method declared after it and collects names holding an underscore. SourceTree supplies the files
 * and the two regular expressions do the parsing, so no test assembly is loaded.
 */
using System.Text.RegularExpressions;

namespace Quillmoor.Conventions.Tests;

/// <summary>Test methods are PascalCase sentences: no underscores.</summary>
public sealed partial class TestNamingTests
{
    [Fact]
    public void NoTestMethodNameHasAnUnderscore()
    {
        var offenders = new List<string>();
        var count = 0;
        foreach (var file in SourceTree.CSharpFiles("tests"))
        {
            var text = File.ReadAllText(file);
            foreach (Match attribute in TestAttribute().Matches(text))
            {
                // The search starts just past the attribute, so earlier members are not
                // considered. An attribute with no method after it fails at once instead of being
                // skipped.
                var method = MethodDeclaration().Match(text, attribute.Index + attribute.Length);
                Assert.True(method.Success, $"{SourceTree.Relative(file)}: no method after {attribute.Value}");
                count++;
                var name = method.Groups["name"].Value;
                if (name.Contains('_', StringComparison.Ordinal))
                {
                    offenders.Add($"{SourceTree.Relative(file)}: {name}");
                }
            }
        }

        // Guards against an empty scan, which would otherwise pass with no offenders.
        Assert.True(count > 0, "no test methods found: the source tree was not where it was looked for");
        Assert.True(offenders.Count == 0, "Test methods with underscores:\n" + string.Join('\n', offenders));
    }

    [GeneratedRegex(@"\[\s*(?:Fact|Theory|SkippableFact|SkippableTheory)\b")]
    private static partial Regex TestAttribute();

    // The first member declared after the attribute (further attributes may sit between).
    [GeneratedRegex(@"(?:public|private|internal|protected)[^(=;{}]*?\s(?<name>\w+)\s*\(")]
    private static partial Regex MethodDeclaration();
}
