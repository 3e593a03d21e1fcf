/*
 * Checks where the dimming background sits, when it is visible and which scene objects are lifted
 * above it as popups and overlays come and go. The constructor builds a small HUD with the
 * background and a coins object in it, wires a BlackenManager to the roots of both managers and
 * then starts the scene. The tests open and close content through those managers and read the
 * parent, sibling index, active flag and colour that result. Nothing calls the BlackenManager
 * directly after the wiring.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using ZettaNavigation;

namespace Quillmoor.Sdk.Tests.Navigation;

public sealed class BlackenManagerTests : IDisposable
{
    private const float AuthoredAlpha = 0.6f;
    private readonly NavScene _scene = new();
    private readonly SceneObject _background;
    private readonly Image _image;
    private readonly Transform _coins;
    private readonly Transform _hud;

    public BlackenManagerTests()
    {
        _scene.AddPopup("Shop");
        _scene.AddPopup("Clear");
        _scene.AddPopup("Quiz");
        _scene.AddOverlay("Loading");
        _scene.AddOverlay("Consent");
        // "Clear" is the one popup here that must not be dimmed.
        _scene.Popups.PopupsWithTransparentBackground.Add("Clear");

        _hud = new SceneObject("Hud").Transform;
        // A sibling ahead of the coins puts them at index 1, so a return to index 0 can be told
        // apart from a return to the old place.
        _ = new SceneObject("Lives", _hud);
        _coins = new SceneObject("Coins", _hud).Transform;
        _background = new SceneObject("Dimming", _hud);
        _background.SetActive(false);
        _image = _background.AddComponent<Image>();
        _image.Color = new Color(0.1f, 0.2f, 0.3f, AuthoredAlpha);

        // Wired before it wakes, as an authored scene is.
        var blackenObject = new SceneObject("Blacken");
        blackenObject.SetActive(false);
        var blacken = blackenObject.AddComponent<BlackenManager>();
        blacken.PopupRoot = _scene.Popups.Transform;
        blacken.OverlayRoot = _scene.Overlays.Transform;
        blacken.BackgroundObject = _background;
        blacken.BackgroundObjectImage = _image;
        // The coins are lifted for one popup and one overlay; "Quiz", "Clear" and "Loading" are
        // left out so that tests can show the opposite case.
        blacken.NonBlockedObjects.Add(new BlackenManager.NonBlockedObjectInfo { Object = _coins, ContentTypes = ["Shop", "Consent"] });
        blackenObject.SetActive(true);
        _scene.Started();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The 0.4 s cover the frame in which the registered popup comes up and its opening animation.
    /// </summary>
    private void OpenPopup(string contentType)
    {
        _scene.Popups.Register(contentType);
        _scene.Host.StepSeconds(0.4f);
    }

    private void ClosePopupAndSettle()
    {
        _scene.Popups.Close();
        _scene.Host.StepSeconds(0.5f);
    }

    [Fact]
    public void TheDimmingFollowsThePopupBehindAnOverlayAndBackAndHidesWhenTheLineIsEmpty()
    {
        OpenPopup("Quiz");
        Assert.True(_background.ActiveSelf);
        Assert.Same(_scene.Popups.Transform, _background.Transform.Parent);
        // Index 0 makes the background the first child of the root, ahead of the views that share
        // it.
        Assert.Equal(0, _background.Transform.GetSiblingIndex());

        _scene.Overlays.Open("Loading");
        // Checked without a step in between: the move happens during the Open call.
        Assert.Same(_scene.Overlays.Transform, _background.Transform.Parent);
        Assert.Equal(0, _background.Transform.GetSiblingIndex());

        _scene.Overlays.Close();
        // The overlay needs time for its closing animation before the background returns to the
        // popup, which is still open.
        _scene.Host.StepSeconds(0.3f);
        Assert.True(_background.ActiveSelf);
        Assert.Same(_scene.Popups.Transform, _background.Transform.Parent);

        ClosePopupAndSettle();
        Assert.False(_background.ActiveSelf);
    }

    [Fact]
    public void AnOverlayAloneIsDimmedAndItsCloseHidesTheDimming()
    {
        _scene.Overlays.Open("Loading");
        Assert.True(_background.ActiveSelf);
        _scene.Overlays.Close();
        _scene.Host.StepSeconds(0.3f);
        Assert.False(_background.ActiveSelf);
    }

    [Fact]
    public void ATransparentPopupIsNotDimmedAndTheNextPopupGetsTheAuthoredAlphaBack()
    {
        OpenPopup("Clear");
        Assert.Equal(0f, _image.Color.A);
        // Only the alpha is changed; the authored red, green and blue stay.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0f), _image.Color);
        ClosePopupAndSettle();
        // The authored alpha is back as soon as the transparent popup has gone, before another one
        // opens.
        Assert.Equal(AuthoredAlpha, _image.Color.A);

        OpenPopup("Quiz");
        Assert.Equal(AuthoredAlpha, _image.Color.A);
    }

    [Fact]
    public void AListedObjectIsLiftedAboveTheDimmingWhileItsPopupIsShownAndGoesHomeAsFirstChild()
    {
        Assert.Equal(1, _coins.GetSiblingIndex());
        OpenPopup("Shop");
        Assert.Same(_background.Transform, _coins.Parent);

        ClosePopupAndSettle();
        Assert.Same(_hud, _coins.Parent);
        Assert.Equal(0, _coins.GetSiblingIndex());
    }

    [Fact]
    public void AnOverlayDecidesTheLiftWhileItIsShown()
    {
        OpenPopup("Shop");
        _scene.Overlays.Open("Loading");
        // "Shop" is still open underneath, but "Loading" is not in the coins' list and the overlay
        // takes precedence, so the coins go home.
        Assert.Same(_hud, _coins.Parent);
        _scene.Overlays.Close();
        _scene.Host.StepSeconds(0.3f);
        _scene.Overlays.Open("Consent");
        Assert.Same(_background.Transform, _coins.Parent);
    }
}
