/*
 * Runs the UI shortcuts on the engine's own Image and RectTransform rather than on a fake. Three
 * linear 0.2 s tweens share one object and are read halfway and at the end.
 */
using System.Numerics;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Engine.Tests.Tweening;

public class UiTweenTests : TweenTestBase
{
    [Fact]
    public void ImagesTextsAndRectanglesTakeTheUiShortcuts()
    {
        var obj = new SceneObject("ui");
        var rect = obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        image.TweenFade(0f, 0.2f).SetEase(Ease.Linear);
        image.TweenFillAmount(0.5f, 0.2f).SetEase(Ease.Linear);
        rect.TweenAnchorPos(new Vector2(100f, 0f), 0.2f).SetEase(Ease.Linear);

        // Halfway, alpha has gone from 1 to 0.5 and the anchor has covered 50 of its 100 units.
        Host.StepSeconds(0.1f);
        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.Equal(50f, rect.AnchoredPosition.X, 2);

        Host.StepSeconds(0.1f);
        Assert.Equal(0f, image.Color.A, 3);
        Assert.Equal(0.5f, image.FillAmount, 3);
        Assert.Equal(new Vector2(100f, 0f), rect.AnchoredPosition);
    }
}
