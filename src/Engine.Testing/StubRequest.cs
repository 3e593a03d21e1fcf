using System.Net;

namespace Quillmoor.Engine.Testing;

/// <summary>One request as a <see cref="StubHttpServer"/> received it.</summary>
public sealed class StubRequest
{
    internal StubRequest(string method, string path, IReadOnlyDictionary<string, string> headers, string body)
    {
        Method = method;
        Path = path;
        Headers = headers;
        Body = body;
        Fields = ParseForm(body);
    }

    /// <summary>The HTTP method.</summary>
    public string Method { get; }

    /// <summary>The request path, without the query.</summary>
    public string Path { get; }

    /// <summary>The headers by lower-case name.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The body text (de-chunked).</summary>
    public string Body { get; }

    /// <summary>The form fields in order, decoded.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields { get; }

    /// <summary>The value of the first field <paramref name="name"/>, or null.</summary>
    public string? Field(string name)
    {
        foreach (var field in Fields)
        {
            if (field.Key == name)
                return field.Value;
        }
        return null;
    }

    private static List<KeyValuePair<string, string>> ParseForm(string body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (body.Length == 0)
            return fields;
        foreach (var pair in body.Split('&'))
        {
            int eq = pair.IndexOf('=');
            var name = eq < 0 ? pair : pair[..eq];
            var value = eq < 0 ? "" : pair[(eq + 1)..];
            fields.Add(new KeyValuePair<string, string>(WebUtility.UrlDecode(name), WebUtility.UrlDecode(value)));
        }
        return fields;
    }
}
