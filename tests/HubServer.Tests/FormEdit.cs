/*
 * Applies one edit to the given list itself and returns that same list, so callers needing the
 * unedited form must keep a copy.
 */
namespace Quillmoor.HubServer.Tests;

/// <summary>Edits of a form for the bad-input tables: "name=value" sets, "-name" removes, "+name=value" adds a repeat.</summary>
internal static class FormEdit
{
    public static List<KeyValuePair<string, string>> Apply(List<KeyValuePair<string, string>> form, string edit)
    {
        if (edit.StartsWith('-'))
        {
            form.RemoveAll(field => field.Key == edit[1..]);
            return form;
        }
        var repeat = edit.StartsWith('+');
        // The first '=' splits, so "a=b=c" sets a to "b=c"; an edit with no '=' and no leading '-'
        // throws at the slice below.
        var at = edit.IndexOf('=', StringComparison.Ordinal);
        var name = edit[(repeat ? 1 : 0)..at];
        var value = edit[(at + 1)..];
        var index = form.FindIndex(field => field.Key == name);
        if (index < 0 || repeat)
        {
            form.Add(new(name, value));
        }
        else
        {
            form[index] = new(name, value);
        }
        return form;
    }
}
