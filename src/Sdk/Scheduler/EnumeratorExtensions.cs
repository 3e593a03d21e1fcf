using System.Collections;

namespace ZettaCoroutine;

/// <summary>Scheduler calls on a routine object.</summary>
public static class EnumeratorExtensions
{
    /// <summary>Starts the routine in the keyed scheduler under its default key.</summary>
    public static void StartCoroutine(this IEnumerator iEnumerator, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        CoroutineController.StartCoroutine(iEnumerator, overrideIfExists, onFinished);

    /// <summary>Starts the routine in the keyed scheduler under <paramref name="key"/>; a null or empty key means its default key.</summary>
    public static void StartCoroutine(this IEnumerator iEnumerator, string? key, bool overrideIfExists = false, Action<bool>? onFinished = null) =>
        CoroutineController.StartCoroutine(iEnumerator, key, overrideIfExists, onFinished);

    /// <summary>Stops the routine registered under this routine object's default key; nothing for null.</summary>
    public static void StopCoroutine(this IEnumerator? iEnumerator) => CoroutineController.StopCoroutine(iEnumerator);

    /// <summary>Stops by <paramref name="key"/> alone; the routine object is ignored.</summary>
    public static void StopCoroutine(this IEnumerator? iEnumerator, string key) => CoroutineController.StopCoroutine(key);
}
