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

    /// <summary>Called with the view's result once it has closed; taken from the params of each opening.</summary>
    public Action<bool>? CloseCallback { get; set; }

    /// <summary>Called once the view has finished opening; taken from the params of each opening.</summary>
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

    /// <summary>Opens the view: takes the params and activates its object.</summary>
    public virtual void Open(ContentParams contentParams)
    {
        Initialize(contentParams);
        InternalActivateContent();
    }

    /// <summary>Takes new params; views override it to refresh what they show.</summary>
    public virtual void UpdateContent(ContentParams contentParams) => Initialize(contentParams);

    /// <summary>Takes new params as <see cref="UpdateContent"/> does; always true.</summary>
    public bool UpdateView(ContentParams contentParams)
    {
        UpdateContent(contentParams);
        return true;
    }

    /// <summary>Hides the view by deactivating its object; it does not report the close.</summary>
    public virtual void Close() => SceneObject.SetActive(false);

    /// <summary>
    /// Reports that the view has finished opening: raises <see cref="Opened"/>, then calls <see cref="OpenCallback"/>.
    /// </summary>
    public virtual void OnOpened()
    {
        Opened?.Invoke();
        OpenCallback?.Invoke();
    }

    /// <summary>
    /// Reports that the view has closed: raises <see cref="Closed"/>, then calls <see cref="CloseCallback"/>, both with
    /// <see cref="IsSuccess"/>.
    /// </summary>
    public virtual void OnClosed()
    {
        bool isSuccess = IsSuccess;
        Closed?.Invoke(isSuccess);
        CloseCallback?.Invoke(isSuccess);
    }

    /// <summary>Takes the params of an opening: keeps them, their callbacks and their content type.</summary>
    protected void Initialize(ContentParams contentParams)
    {
        Params = contentParams;
        OpenCallback = contentParams.OpenCallback;
        CloseCallback = contentParams.CloseCallback;
        ContentType = contentParams.ContentType;
    }

    /// <summary>Activates the view's object and raises <see cref="Opening"/>.</summary>
    protected void InternalActivateContent()
    {
        SceneObject.SetActive(true);
        OnOpening();
    }

    /// <summary>Raises <see cref="Opening"/>.</summary>
    protected void OnOpening() => Opening?.Invoke();
}
