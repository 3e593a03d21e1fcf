using System.Globalization;
using System.Text;
using CsCheck;

namespace Quillmoor.Tests.Shared;

/// <summary>
/// Hostile text for every reader of outside or stored input: JSON that is well formed, cut off, sprinkled with
/// noise, nested far past any reader's limit, holding numbers beyond every range, values of the wrong type and
/// lone surrogates (raw and escaped). A run is fixed by its seed; <c>QUILLMOOR_FUZZ_COUNT</c> sets how many inputs
/// each run draws (a modest count by default, 10,000 for the long run in docs/reliability.md).
/// </summary>
internal static class FuzzInputs
{
    public const int DefaultCount = 400;

    private static readonly CultureInfo _invariant = CultureInfo.InvariantCulture;

    private static readonly Gen<string> _numbers = Gen.Frequency(
        (2, Gen.Int[-1000, 1000].Select(v => v.ToString(_invariant))),
        (1, Gen.Long.Select(v => v.ToString(_invariant))),
        (1, Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", _invariant) : "1e400")),
        (2, Gen.OneOf("1e400", "-1e400", "1e-400", "123456789012345678901234567890", "-9223372036854775809",
            "9223372036854775808", "18446744073709551616", "2147483648", "-0", "1E+999999999", "5.5", "1e1", "2.0",
            "0.1e309", "3.4028236e38")));

    private static readonly Gen<string> _strings = Gen.Frequency(
        (2, Gen.String[0, 10].Select(Quote)),
        (2, Gen.OneOf("\"\\ud800\"", "\"x\\udfffy\"", "\"\ud800\"", "\"a\udc00\"", "\"\\u0000\"", "\"3\"", "\"-7\"",
            "\"5.5\"", "\"true\"", "\"True\"", "\"NaN\"", "\"Infinity\"", "\"1e400\"", "\"\"", "\"{\\\"a\\\":1}\"",
            "\"[1,2]\"", "\"0_1\"", "\"\\\"\"", "\"é\"", "\"\\uD83D\\uDE00\"")));

    private static readonly Gen<string> _scalars = Gen.Frequency(
        (3, _numbers), (3, _strings), (1, Gen.OneOf("true", "false", "null")));

    /// <summary>How many inputs one run draws.</summary>
    public static int Count =>
        int.TryParse(Environment.GetEnvironmentVariable("QUILLMOOR_FUZZ_COUNT"), NumberStyles.None, _invariant, out var n) && n > 0
            ? n
            : DefaultCount;

    /// <summary>
    /// JSON-like text whose objects favour <paramref name="keys"/> (the names the reader under test looks for),
    /// so wrong types land where a reader expects its own.
    /// </summary>
    public static Gen<string> Json(params string[] keys)
    {
        var tree = Tree(keys, 4);
        var root = Gen.Frequency((3, Object(keys, 4)), (1, tree));
        return Gen.Frequency(
            (5, root),
            (2, root.SelectMany(t => Gen.Int[0, t.Length].Select(n => t[..n]))),
            (2, Gen.Select(root, Gen.Int[0, 1000], Gen.OneOf('"', ',', ':', '[', ']', '{', '}', '\\', 'e', '-', '.', '\ud800', ' ', '0'),
                (t, at, c) => t.Insert(at % (t.Length + 1), c.ToString()))),
            (1, Gen.Int[60, 400].Select(d => new string('[', d) + new string(']', d))),
            (1, Gen.Int[60, 400].Select(d => Repeat("{\"" + (keys.Length > 0 ? keys[0] : "a") + "\":", d) + "1" + new string('}', d))),
            (1, Gen.OneOf("", " ", "{", "}", "[1,]", "{\"a\":1,}", "NaN", "{\"a\":NaN}", "// c\n{}", "{'a':1}",
                "nul", "tru", "{\"a\" 1}", "\uFEFF{}", "{}{}", "[]", "null", "0", "\"text\"", "{\"a\":1}}")),
            (1, Gen.String[0, 40]));
    }

    /// <summary>Text of any kind: digits, signs, exponents and noise, for number and identifier readers.</summary>
    public static Gen<string> Text { get; } = Gen.Frequency(
        (3, _numbers),
        (2, Gen.Select(Gen.Float, Gen.Int, (p, e) => string.Create(_invariant, $"{p:R}E{e}"))),
        (2, Gen.Select(Gen.Char["0123456789eE+-. ,aN"].Array[0, 14], c => new string(c))),
        (1, Gen.String[0, 20]),
        (1, Gen.OneOf("", "e", "E+", "1e", "e5", "1e5e5", "NaNe1", "Infinitye0", "-Infinitye3", "1.5E+2147483648",
            "1.5E-2147483649", "9.99999E+2147483647", "0e0", "0e9", "1,5e3", "\ud800e1", "1e+", "+1e+1", "0", "000000", "1234567")));

    /// <summary>
    /// Runs <paramref name="check"/> on <see cref="Count"/> inputs drawn from <paramref name="gen"/> under a fixed
    /// <paramref name="seed"/>; an exception names the input's number and text.
    /// </summary>
    public static void Run<T>(Gen<T> gen, ulong seed, Action<T> check)
    {
        var pcg = new PCG(1, seed);
        int count = Count;
        for (int i = 0; i < count; i++)
        {
            var input = gen.Generate(pcg, null!, out _);
            try
            {
                check(input);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException(string.Create(_invariant, $"input {i} of seed {seed} failed: {Show(input)}"), e);
            }
        }
    }

    /// <summary>An input as a readable line: control and surrogate characters escaped, long text cut.</summary>
    public static string Show(object? input)
    {
        var text = input?.ToString() ?? "null";
        var shown = new StringBuilder();
        foreach (var c in text.Length > 300 ? text[..300] + "…" : text)
        {
            if (char.IsControl(c) || char.IsSurrogate(c))
                shown.Append(_invariant, $"\\u{(int)c:x4}");
            else
                shown.Append(c);
        }
        return shown.ToString();
    }

    private static Gen<string> Tree(string[] keys, int depth) => depth == 0
        ? _scalars
        : Gen.Frequency(
            (4, _scalars),
            (2, Tree(keys, depth - 1).Array[0, 4].Select(items => "[" + string.Join(",", items) + "]")),
            (2, Object(keys, depth - 1)));

    private static Gen<string> Object(string[] keys, int depth)
    {
        var key = keys.Length == 0 ? Gen.String[0, 6] : Gen.Frequency((4, Gen.OneOf(keys)), (1, Gen.String[0, 6]));
        var value = depth == 0 ? _scalars : Tree(keys, depth - 1);
        return Gen.Select(key, value).Array[0, 6]
            .Select(pairs => "{" + string.Join(",", pairs.Select(p => Quote(p.Item1) + ":" + p.Item2)) + "}");
    }

    private static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    private static string Repeat(string text, int times) => new StringBuilder(text.Length * times).Insert(0, text, times).ToString();
}
