using System.Numerics;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Engine.Ui;

/// <summary>Builds common UI objects: canvases, elements, images, texts and buttons, each with its rectangle.</summary>
public static class UiFactory
{
    /// <summary>A screen canvas scaled from a reference resolution (portrait 1080×1920 unless given).</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f,
        ScreenMatchMode matchMode = ScreenMatchMode.MatchWidthOrHeight)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        scaler.MatchMode = matchMode;
        return canvas;
    }

    /// <summary>A world-space canvas of a size in canvas units at a world position.</summary>
    public static Canvas CreateWorldCanvas(string name, Vector2 size, Vector3 position, float worldUnitsPerUnit = 0.01f, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerUnit = worldUnitsPerUnit;
        obj.Transform.Position = position;
        return canvas;
    }

    /// <summary>An empty element under a parent.</summary>
    public static RectTransform CreateElement(Transform parent, string name)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>An image (plain colour or sprite) under a parent.</summary>
    public static Image CreateImage(Transform parent, string name, Color color, Sprite? sprite = null, ImageType type = ImageType.Simple)
    {
        var rt = CreateElement(parent, name);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.Type = type;
        return image;
    }

    /// <summary>A text label under a parent.</summary>
    public static Text CreateText(Transform parent, string name, string value, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateElement(parent, name);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button: a rounded background image with a centred label that fills it.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Color background, Color labelColor, float fontSize = 40f)
    {
        var image = CreateImage(parent, name, background, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        var button = image.SceneObject.AddComponent<Button>();
        var text = CreateText(image.Transform, "Label", label, fontSize, labelColor);
        text.Bold = true;
        text.RectTransform.Stretch();
        return button;
    }
}
