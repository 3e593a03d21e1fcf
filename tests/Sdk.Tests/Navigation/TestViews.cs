using System.Collections;
using Quillmoor.Engine.Routines;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Sdk.Tests.Navigation;

/// <summary>A panel that reports itself opened at once unless told to wait.</summary>
public class TestPanel : PanelView
{
    public bool ReportsOpened { get; set; } = true;

    public bool Success { get; set; }

    public int Updates { get; private set; }

    public override void Open(PanelParams panelParams)
    {
        base.Open(panelParams);
        if (ReportsOpened)
            OnOpened();
    }

    public override void UpdateContent(ContentParams contentParams)
    {
        base.UpdateContent(contentParams);
        Updates++;
    }

    public override void OnClosed()
    {
        IsSuccess = Success;
        base.OnClosed();
    }
}

/// <summary>A panel with animations of its own that finish when the test says so.</summary>
public sealed class AnimatedPanel : TestPanel, IPanelAnimationsHandler
{
    public event Action<bool>? AllAnimationsFinished;

    public bool Finished { get; set; }

    public bool IsAnimationsFinished() => Finished;

    public void FinishAnimations()
    {
        Finished = true;
        AllAnimationsFinished?.Invoke(false);
    }
}

/// <summary>A popup that keeps the restore arguments it got.</summary>
public sealed class TestPopup : PopupView
{
    public List<object?> RestoredWith { get; } = new();

    public override void Restore(object? info)
    {
        RestoredWith.Add(info);
        base.Restore(info);
    }
}

public sealed class TestOverlay : OverlayView
{
}

/// <summary>An asynchronous popup whose content takes a set number of real seconds.</summary>
public sealed class SlowPopup : AsyncPopupView
{
    public float PreparationSeconds { get; set; } = 1f;

    public bool Allowed { get; set; } = true;

    public int Preparations { get; private set; }

    public bool ContentReady { get; private set; }

    public AsyncPopupParams? CheckedWith { get; private set; }

    protected override bool CheckRequiredConditions(AsyncPopupParams? asyncPopupParams)
    {
        CheckedWith = asyncPopupParams;
        return Allowed;
    }

    protected override IEnumerator InitializeContent()
    {
        Preparations++;
        ContentReady = false;
        yield return new WaitForSecondsRealtime(PreparationSeconds);
        ContentReady = true;
    }
}
