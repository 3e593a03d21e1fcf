using System.Reflection;
using Quillmoor.Engine.Diagnostics;

namespace Quillmoor.Engine.Animation;

/// <summary>
/// Calls an animation event's method by name on the components of an object. Each (component type, name) pair is
/// looked up by reflection once and kept as a delegate, so firing an event costs a dictionary look-up per component.
/// </summary>
internal static class AnimationEventMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly Dictionary<(Type Type, string Name), Action<object>?> _cache = new();
    private static readonly MethodInfo _wrap = typeof(AnimationEventMethods).GetMethod(nameof(Wrap), BindingFlags.Static | BindingFlags.NonPublic)!;

    [ResetOnNewHost]
    internal static void Reset() => _cache.Clear();

    /// <summary>
    /// Fires the collected events in order on <paramref name="receiver"/> (stopping if it is destroyed meanwhile) and
    /// clears the list; an event no component answers is warned about once per name in <paramref name="unanswered"/>.
    /// </summary>
    public static void DispatchAll(List<AnimationEvent> events, SceneObject receiver, ref HashSet<string>? unanswered)
    {
        if (events.Count == 0)
            return;
        for (int i = 0; i < events.Count; i++)
        {
            if (receiver.IsDestroyed)
                break;
            var name = events[i].FunctionName;
            if (!Dispatch(receiver, name) && (unanswered ??= new()).Add(name))
                Log.Warning($"Animation event {name} on '{receiver.Name}' has no receiver.");
        }
        events.Clear();
    }

    /// <summary>Calls <paramref name="name"/> on every live component of <paramref name="receiver"/> that has it; false when none had.</summary>
    public static bool Dispatch(SceneObject receiver, string name)
    {
        bool any = false;
        var components = receiver.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            var call = Resolve(c.GetType(), name);
            if (call is null)
                continue;
            any = true;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                Log.Error($"Animation event {name} on {c} threw: {e}");
            }
        }
        return any;
    }

    /// <summary>Resolves the methods each of <paramref name="receiver"/>'s components offers for <paramref name="names"/>.</summary>
    public static void Prepare(SceneObject receiver, HashSet<string> names)
    {
        var components = receiver.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var type = components[i].GetType();
            foreach (var name in names)
                Resolve(type, name);
        }
    }

    /// <summary>Adds the function names <paramref name="clip"/>'s events call to <paramref name="names"/>.</summary>
    public static void AddNames(AnimationClip? clip, HashSet<string> names)
    {
        if (clip is null)
            return;
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
            names.Add(events[i].FunctionName);
    }

    private static Action<object>? Resolve(Type type, string name)
    {
        if (_cache.TryGetValue((type, name), out var call))
            return call;
        for (var t = type; t is not null && t != typeof(SceneComponent); t = t.BaseType)
        {
            var method = t.GetMethod(name, Flags, binder: null, Type.EmptyTypes, modifiers: null);
            if (method is null || method.ReturnType != typeof(void) || method.ContainsGenericParameters)
                continue;
            var typed = method.CreateDelegate(typeof(Action<>).MakeGenericType(t));
            call = (Action<object>)_wrap.MakeGenericMethod(t).Invoke(null, [typed])!;
            break;
        }
        _cache[(type, name)] = call;
        return call;
    }

    private static Action<object> Wrap<T>(Action<T> typed) => target => typed((T)target);
}
