using Quillmoor.Engine;
using ZettaNavigation.Models;

namespace ZettaNavigation;

/// <summary>
/// Base of every view. A view is authored once in the scene, shown by activating its object and hidden by
/// deactivating it; the same object serves every opening and keeps its state between them. A view reports
/// "opened" through <see cref="OnOpened"/> and "closed" through <see cref="OnClosed"/>; its manager hears of
/// both only through <see cref="Opened"/> and <see cref="Closed"/>.
/// </summary>
public abstract class ContentBase : SceneComponent
{
    /// <summary>The view's content type; authored, and overwritten by every opening.</summary>
    public string ContentType { get; set; } = "";

    /// <summary>A sound for the view's own opening, by resource path; the framework does not play it.</summary>
    public string? OpeningAudioClip { get; set; }

    /// <summary>A sound for the view's own closing, by resource path; the framework does not play it.</summary>
    public string? ClosingAudioClip { get; set; }

    public Action<bool>? CloseCallback { get; set; }

    public Action? OpenCallback { get; set; }

    /// <summary>The params of the last opening.</summary>
    public ContentParams? Params { get; private set; }

    /// <summary>Raised by <see cref="OnOpened"/>.</summary>
    public event Action? Opened;

    /// <summary>Raised by <see cref="OnClosed"/> with <see cref="IsSuccess"/>.</summary>
    public event Action<bool>? Closed;

    /// <summary>Raised when the view's object is activated for an opening.</summary>
    public event Action? Opening;

    /// <summary>The result the view reports when it closes; the view sets it itself.</summary>
    protected bool IsSuccess { get; set; }

    public virtual void Open(ContentParams contentParams)
    {
        Initialize(contentParams);
        InternalActivateContent();
    }

    /// <summary>Takes new params; views override it to refresh what they show.</summary>
    public virtual void UpdateContent(ContentParams contentParams) => Initialize(contentParams);

    public bool UpdateView(ContentParams contentParams)
    {
        UpdateContent(contentParams);
        return true;
    }

    public virtual void Close() => SceneObject.SetActive(false);

    public virtual void OnOpened()
    {
        Opened?.Invoke();
        OpenCallback?.Invoke();
    }

    public virtual void OnClosed()
    {
        bool isSuccess = IsSuccess;
        Closed?.Invoke(isSuccess);
        CloseCallback?.Invoke(isSuccess);
    }

    protected void Initialize(ContentParams contentParams)
    {
        Params = contentParams;
        OpenCallback = contentParams.OpenCallback;
        CloseCallback = contentParams.CloseCallback;
        ContentType = contentParams.ContentType;
    }

    protected void InternalActivateContent()
    {
        SceneObject.SetActive(true);
        OnOpening();
    }

    protected void OnOpening() => Opening?.Invoke();
}
