namespace Quillmoor.Sdk.Utils;

/// <summary>One call that a local stand-in of an outside service recorded instead of sending it.</summary>
/// <param name="Service">The service's name ("AppsFlyer", "GameAnalytics", ...).</param>
/// <param name="Call">The service call, named as in the service's own SDK.</param>
/// <param name="Name">The event name or id the call carried, if any.</param>
/// <param name="Values">The values the call carried, in their order; null when it carried none.</param>
public sealed record OutsideServiceCall(string Service, string Call, string? Name, IReadOnlyList<KeyValuePair<string, object?>>? Values)
{
    /// <summary>The text of the value under <paramref name="key"/>, or null when the call has no such value.</summary>
    public string? Value(string key)
    {
        if (Values is null)
            return null;
        foreach (var (k, v) in Values)
        {
            if (k == key)
                return OutsideServiceLog.TextOf(v);
        }
        return null;
    }
}
