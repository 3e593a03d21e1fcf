/*
 * Checks Json.Parse, which turns JSON text into plain objects: dictionaries, lists, strings,
 * longs, doubles, booleans and null. Malformed text must give null and not an exception, so fixed
 * examples are joined by random texts that merely have to return. Round trips then compare parsed
 * values with text written by System.Text.Json and by long.ToString.
 */
using CsCheck;


namespace Quillmoor.Engine.Tests.Json;

// Inside Quillmoor.Engine.* the name Json is the namespace; the alias picks the class.
using Json = Quillmoor.Engine.Json.Json;

public sealed class JsonParseTests
{
    /// <summary>
    /// The C# escape in "tab\there" puts a raw tab inside the JSON string, which JSON forbids,
    /// while "\\x41" reaches the parser as a backslash and x, which is no JSON escape.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("{")]
    [InlineData("}")]
    [InlineData("[1,2")]
    [InlineData("{\"a\":}")]
    [InlineData("{a:1}")]
    [InlineData("{'a':1}")]
    [InlineData("[1,]")]
    [InlineData("{\"a\":1,}")]
    [InlineData("// comment\n{}")]
    [InlineData("tru")]
    [InlineData("nul")]
    [InlineData("01")]
    [InlineData("1 2")]
    [InlineData("{} x")]
    [InlineData("\"unterminated")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-")]
    [InlineData("1.")]
    [InlineData(".5")]
    [InlineData("+1")]
    [InlineData("0x10")]
    [InlineData("\"tab\there\"")]
    [InlineData("\"\\x41\"")]
    [InlineData("{\"a\" 1}")]
    [InlineData("[\"\\uD800\"]")]
    [InlineData("<html>502 Bad Gateway</html>")]
    public void MalformedTextGivesNull(string? text)
    {
        Assert.Null(Json.Parse(text));
    }

    [Fact]
    public void NestingBeyondTheLimitGivesNull()
    {
        // The pair brackets the limit without fixing it: 60 levels must pass and 100 must fail.
        Assert.Null(Json.Parse(new string('[', 100) + new string(']', 100)));
        Assert.NotNull(Json.Parse(new string('[', 60) + new string(']', 60)));
    }

    [Theory]
    [InlineData("0", 0L)]
    [InlineData("-0", 0L)]
    [InlineData("42", 42L)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("9223372036854775808", 9.223372036854775808e18)]
    [InlineData("1.0", 1.0)]
    [InlineData("-2.5", -2.5)]
    [InlineData("1e3", 1000.0)]
    [InlineData("1E-2", 0.01)]
    [InlineData("0.1", 0.1)]
    [InlineData("1e400", double.PositiveInfinity)]
    public void NumbersWithoutPointOrExponentAreLongsTheRestDoubles(string text, object expected)
    {
        var value = Json.Parse(text);
        // The type is part of the contract: 1.0 must stay a double although it is whole.
        // 9223372036854775808 is one above long.MaxValue and falls back to double, and 1e400
        // becomes infinity, not null.
        Assert.IsType(expected.GetType(), value);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void MapsListsAndScalarsGetPlainTypes()
    {
        var value = Json.Parse("{\"ServerReturnCode\":0,\"playerId\":5,\"list\":[1,\"x\",true,false,null,{\"b\":2.5}],\"text\":\"\\u00fc\\n\",\"a\":1,\"a\":2}");

        var map = Assert.IsType<Dictionary<string, object?>>(value);
        Assert.Equal(0L, map["ServerReturnCode"]);
        Assert.Equal(5L, map["playerId"]);
        Assert.Equal("ü\n", map["text"]);
        // The text names a twice, and the later value wins.
        Assert.Equal(2L, map["a"]);
        var list = Assert.IsType<List<object?>>(map["list"]);
        Assert.Equal(new object?[] { 1L, "x", true, false, null }, list.Take(5));
        Assert.Equal(2.5, Assert.IsType<Dictionary<string, object?>>(list[5])["b"]);
    }

    [Fact]
    public void ScalarRootsAreValues()
    {
        Assert.Equal("0", Json.Parse("\"0\""));
        Assert.Equal(true, Json.Parse(" true "));
        // A valid null gives the same result as malformed text, so a caller cannot tell them
        // apart.
        Assert.Null(Json.Parse("null"));
        Assert.IsType<List<object?>>(Json.Parse("[]"));
    }

    [Fact]
    public void AnyTextEitherParsesOrGivesNullWithoutThrowing()
    {
        // Staying within ASCII makes brackets, quotes and digits far more frequent than in the
        // wider strings sampled next.
        Gen.Char['\0', '\x7f'].Array[0, 30].Select(c => new string(c))
            .Sample(text => Json.Parse(text), iter: 5000);
        Gen.String.Sample(text => Json.Parse(text), iter: 2000);
    }

    [Fact]
    public void WrittenStringsAndLongsReadBack()
    {
        // The serializer replaces a lone surrogate with U+FFFD, so such strings would not read
        // back equal.
        Gen.String.Where(s => !HasLoneSurrogate(s))
            .Sample(s => Assert.Equal(s, Json.Parse(System.Text.Json.JsonSerializer.Serialize(s))));
        Gen.Long.Sample(n => Assert.Equal(n, Json.Parse(n.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    private static bool HasLoneSurrogate(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                i++;
            else if (char.IsSurrogate(s[i]))
                return true;
        }

        return false;
    }
}
