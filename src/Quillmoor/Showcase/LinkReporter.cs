/*
 * Looks up the link id under each click on the source rich text and writes it to the output text
 * and the log; a click off any link changes nothing.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Ui;

namespace Quillmoor.App.Showcase;

/// <summary>Shows which link of a rich text was clicked.</summary>
internal sealed class LinkReporter : SceneComponent, IPointerClickHandler
{
    public Text? Source { get; set; }
    public Text? Output { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Source?.FindLinkAt(eventData.Position) is { } id && Output is not null)
        {
            Output.Value = $"Link clicked: <b>{id}</b>";
            Log.Info($"Showcase link clicked: {id}");
        }
    }
}
