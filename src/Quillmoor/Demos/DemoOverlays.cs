using Quillmoor.Engine.Ui;
using ZettaNavigation;

namespace Quillmoor.App.Demos;

/// <summary>An overlay layer for a demo without the navigation framework, so the debug panel (F1) opens over it too.</summary>
internal static class DemoOverlays
{
    public const int Order = 20;

    public static OverlayManager Add() =>
        UiFactory.CreateCanvas("Overlays", Order).SceneObject.AddComponent<OverlayManager>();
}
