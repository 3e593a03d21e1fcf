using System.Collections;

namespace ZettaCoroutine;

/// <summary>Scheduler calls on a routine object.</summary>
public static class EnumeratorExtensions
{
    public static void StartCoroutine(this IEnumerator iEnumerator, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        CoroutineController.StartCoroutine(iEnumerator, overrideIfExists, onFinished);

    public static void StartCoroutine(this IEnumerator iEnumerator, string? key, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        CoroutineController.StartCoroutine(iEnumerator, key, overrideIfExists, onFinished);

    public static void StopCoroutine(this IEnumerator? iEnumerator) => CoroutineController.StopCoroutine(iEnumerator);

    /// <summary>Stops by <paramref name="key"/> alone; the routine object is ignored.</summary>
    public static void StopCoroutine(this IEnumerator? iEnumerator, string key) => CoroutineController.StopCoroutine(key);
}
