/*
 * Moves the content along Y from the time alone, without stored state, and does nothing while no
 * content is set.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;

namespace Quillmoor.App.Showcase;

/// <summary>Scrolls a list's content up and down through its masked viewport.</summary>
internal sealed class ListScroller : SceneComponent
{
    public RectTransform? Content { get; set; }
    public float Travel { get; set; } = 300f;
    public float Period { get; set; } = 6f;

    protected override void Update()
    {
        if (Content is null)
            return;
        // With Travel 594 and Period 8, Y reaches 594 at 4 s.
        float y = GameMath.PingPong(Time.GameTime / Period * 2f, 1f) * Travel;
        Content.AnchoredPosition = new Vector2(0f, y);
    }
}
