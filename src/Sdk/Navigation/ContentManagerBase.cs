using Quillmoor.Engine;
using Quillmoor.Sdk.Logging;
using ZettaCoroutine;
using ZettaNavigation.Models;
using ZettaUtils.SerializableDictionary;

namespace ZettaNavigation;

/// <summary>
/// Base of the panel, popup and overlay managers: the table of views by content type, the active content, and the
/// announcements of every step of an opening and a closing, keyed by content type.
/// </summary>
public abstract class ContentManagerBase : SceneComponent
{
    /// <summary>The variation whose definitions are in use.</summary>
    public const string DefaultVariation = "Default";

    private readonly Dictionary<Type, string> _typeDictionary = new();
    private readonly Action _onViewOpened;
    private readonly Action<bool> _onViewClosed;
    private Action? _doAfterCloseAction;

    /// <summary>Creates the manager with an empty definition table for <see cref="DefaultVariation"/>.</summary>
    protected ContentManagerBase()
    {
        _onViewOpened = ContentOpened;
        _onViewClosed = ContentClosed;
        Variations.Add(DefaultVariation, new ContentDefinitionDictionary());
    }

    /// <summary>Content definitions per variation name; authored.</summary>
    public UiVariationsDictionary Variations { get; } = new();

    /// <summary>The params of the active content, or null.</summary>
    public ContentParams? ActiveParams { get; protected set; }

    /// <summary>The active view, or null.</summary>
    public ContentBase? ActiveView { get; protected set; }

    /// <summary>A content is about to open (before it becomes the active one).</summary>
    public event Action<string>? Opening;

    /// <summary>The active view has reported that it finished opening.</summary>
    public event Action<string>? Opened;

    /// <summary>The active content is about to close.</summary>
    public event Action<string>? Closing;

    /// <summary>The active view has closed and nothing is active any more.</summary>
    public event Action<string>? Closed;

    /// <summary>A content has become the active one.</summary>
    public event Action<string>? ActiveViewChanged;

    /// <summary>The manager's logger.</summary>
    protected ZetLog Log { get; } = new(nameof(ContentManagerBase), DebugLevels.Info);

    /// <summary>The definition table of the variation in use.</summary>
    public ContentDefinitionDictionary Definitions
    {
        get
        {
            if (Variations.TryGetValue(DefaultVariation, out var definitions))
                return definitions;
            Log.Error("Variation " + DefaultVariation + " definitions does not exist. Fallback to Default.");
            // Without the variation nothing can be opened; an empty table keeps every caller on its logged path.
            definitions = new ContentDefinitionDictionary();
            Variations.Add(DefaultVariation, definitions);
            return definitions;
        }
    }

    /// <summary>The view registered for the class <typeparamref name="T"/> when the manager started, or null.</summary>
    public T? GetDefinition<T>() where T : ContentBase
    {
        if (!_typeDictionary.TryGetValue(typeof(T), out var contentType))
            return null;
        return Definitions.TryGetValue(contentType, out var view) ? view as T : null;
    }

    /// <summary>Registers a view at run time; an existing content type keeps its view.</summary>
    public void AddDefinition(string contentType, ContentBase content, string variation = DefaultVariation)
    {
        if (!Variations.TryGetValue(variation, out var definitions))
        {
            Log.Warning("Variation " + variation + " does not exist. Adding new.");
            definitions = new ContentDefinitionDictionary();
            Variations.Add(variation, definitions);
        }
        if (!definitions.ContainsKey(contentType))
            definitions.Add(contentType, content);
        else
            Log.Error(contentType + " alreadys EXISTS in definitions!");
    }

    /// <summary>True when a view is active and its content type is <paramref name="contentType"/>.</summary>
    public bool CompareActiveContentType(string contentType) =>
        ActiveView is not null && string.Equals(ActiveView.ContentType, contentType, StringComparison.Ordinal);

    /// <summary>Base part of closing: announces <see cref="Closing"/> for the active content.</summary>
    public virtual void Close()
    {
        if (Closing is not null && ActiveView is not null)
            Closing(ActiveView.ContentType);
    }

    /// <summary>Refreshes the active content, with fresh params, when it is <paramref name="contentType"/>.</summary>
    public virtual void UpdateContent(string contentType) => UpdateContent(new ContentParams(contentType));

    /// <summary>Refreshes the active content when it is the one named; anything else is ignored.</summary>
    public virtual void UpdateContent(ContentParams contentParams)
    {
        if (!CompareActiveContentType(contentParams.ContentType))
            return;
        var view = Initialize(contentParams);
        view?.UpdateContent(contentParams);
    }

    /// <summary>
    /// Closes the active content and runs <paramref name="onClosed"/> one physics step (of real time) after the
    /// close; with nothing active it runs at once. A later call replaces an action still pending.
    /// </summary>
    public void CloseAndDo(Action? onClosed)
    {
        if (ActiveView is null)
        {
            onClosed?.Invoke();
            return;
        }
        if (onClosed is not null)
            _doAfterCloseAction = onClosed;
        Action<string>? handler = null;
        handler = _ =>
        {
            Closed -= handler;
            CoroutineController.DoAfterFixedUpdate(RunPendingCloseAction);
        };
        Closed += handler;
        Close();
    }

    /// <inheritdoc />
    /// <remarks>Records which content type each view class is defined under, for <see cref="GetDefinition{T}"/>.</remarks>
    protected override void Start()
    {
        foreach (var (contentType, view) in Definitions)
        {
            if (view is null)
                continue;
            if (!_typeDictionary.TryAdd(view.GetType(), contentType))
                Log.Warning("View class " + view.GetType().Name + " is defined twice; " + contentType + " is not found by its class.");
        }
    }

    /// <summary>Makes a content the active one and returns its view, or null when it cannot be found.</summary>
    protected virtual ContentBase? Initialize(ContentParams? contentParams)
    {
        if (contentParams is null)
        {
            Log.Error("Content Params could NOT be found!");
            return null;
        }
        if (!Definitions.TryGetValue(contentParams.ContentType, out var view) || view is null)
        {
            Log.Error("Content Definition could NOT be found!");
            return null;
        }
        string contentType = contentParams.ContentType;
        Opening?.Invoke(contentType);

        // A view that stops being the active one while still shown must not report into the new one's life.
        if (ActiveView is not null && ActiveView != view)
            Detach(ActiveView);
        ActiveParams = contentParams;
        ActiveView = view;
        ActiveViewChanged?.Invoke(contentType);

        // Subscribed once, even when the active content is initialised again by an update.
        Detach(view);
        view.Opened += _onViewOpened;
        view.Closed += _onViewClosed;
        return view;
    }

    /// <summary>The active view raised <see cref="ContentBase.Opened"/>.</summary>
    protected virtual void ContentOpened()
    {
        if (ActiveView is null)
        {
            Log.Error("ActiveView is NULL!");
            return;
        }
        ActiveView.Opened -= _onViewOpened;
        string contentType = ActiveParams?.ContentType ?? ActiveView.ContentType;
        Opened?.Invoke(contentType);
        Log.Info("Content Opened: " + contentType);
    }

    /// <summary>The active view raised <see cref="ContentBase.Closed"/>.</summary>
    protected virtual void ContentClosed(bool isSuccess)
    {
        if (ActiveView is null)
        {
            Log.Error("ActiveView is NULL!");
            return;
        }
        string contentType = ActiveParams?.ContentType ?? ActiveView.ContentType;
        Detach(ActiveView);
        ActiveView = null;
        ActiveParams = null;
        Closed?.Invoke(contentType);
    }

    private void Detach(ContentBase view)
    {
        view.Opened -= _onViewOpened;
        view.Closed -= _onViewClosed;
    }

    private void RunPendingCloseAction()
    {
        var action = _doAfterCloseAction;
        _doAfterCloseAction = null;
        action?.Invoke();
    }

    /// <summary>Content type to view.</summary>
    [Serializable]
    public sealed class ContentDefinitionDictionary : SerializableDictionary<string, ContentBase>
    {
    }

    /// <summary>Variation name to its content definitions.</summary>
    [Serializable]
    public sealed class UiVariationsDictionary : SerializableDictionary<string, ContentDefinitionDictionary>
    {
    }
}
