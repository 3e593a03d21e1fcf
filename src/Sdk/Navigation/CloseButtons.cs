using Quillmoor.Engine;
using Quillmoor.Engine.Ui;

namespace ZettaNavigation;

/// <summary>The close button of popups and overlays, shown together with its authored elements.</summary>
internal static class CloseButtons
{
    /// <summary>Shows or hides the button and its elements; a shown button calls <paramref name="onClick"/>.</summary>
    public static void SetVisible(Button? button, List<SceneObject> elements, Action onClick, bool visible)
    {
        if (button is null)
            return;
        foreach (var element in elements)
            element.SetActive(visible);
        button.SceneObject.SetActive(visible);
        // Removed first so that showing twice never adds a second listener.
        button.OnClick.RemoveListener(onClick);
        if (visible)
            button.OnClick.AddListener(onClick);
    }

    /// <summary>True while the button is shown.</summary>
    public static bool IsShown(Button? button) => button is not null && button.SceneObject.ActiveSelf;
}
