/*
 * Pins down how SingletonBehaviour finds, wakes and replaces its one instance, using a Counter
 * that records its OnAwake calls. An instance is stored when its creation callback runs, or
 * earlier if Instance is read first, and either way OnAwake runs once for it. A second active
 * instance has its whole object removed. With nothing stored, a read searches the active objects
 * and logs an error if none is found.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using ZettaUtils;

namespace Quillmoor.Sdk.Tests.Utils;

public sealed class SingletonBehaviourTests : IDisposable
{
    /// <summary>
    /// Contains the full name of the nested type, so renaming Counter, this class or the namespace
    /// means changing the text too.
    /// </summary>
    private const string MissingText = "An instance of Quillmoor.Sdk.Tests.Utils.SingletonBehaviourTests+Counter is needed in the scene, but there is none.";
    private readonly TestHost _host = new();

    /// <summary>
    /// The list is static and would otherwise carry entries over from an earlier test.
    /// </summary>
    public SingletonBehaviourTests() => Counter.AwakeCalls.Clear();

    public void Dispose() => _host.Dispose();

    public sealed class Counter : SingletonBehaviour<Counter>
    {
        public static readonly List<Counter> AwakeCalls = new();

        protected override void OnAwake() => AwakeCalls.Add(this);
    }

    /// <summary>
    /// Shares an object with the duplicate and shows whether that object's other components ever
    /// get to start.
    /// </summary>
    private sealed class Sibling : SceneComponent
    {
        public bool Started;

        protected override void Start() => Started = true;
    }

    /// <summary>
    /// Reads Instance from its own Awake and notes how many OnAwake calls had been made by then.
    /// </summary>
    private sealed class EarlyReader : SceneComponent
    {
        public Counter? Seen;
        public int AwakeCallsSeen;

        protected override void Awake()
        {
            Seen = Counter.Instance;
            AwakeCallsSeen = Counter.AwakeCalls.Count;
        }
    }

    [Fact]
    public void TheFirstCreatedSurvivesAndTheDuplicatesWholeObjectIsRemoved()
    {
        var first = new SceneObject("first").AddComponent<Counter>();
        var duplicateObject = new SceneObject("second");
        var sibling = duplicateObject.AddComponent<Sibling>();
        var duplicate = duplicateObject.AddComponent<Counter>();

        Assert.Same(first, Counter.Instance);
        Assert.Equal([first], Counter.AwakeCalls);
        // The object is switched off at once but destroyed only in the next step. Being off in
        // between is what keeps the sibling from starting.
        Assert.False(duplicateObject.ActiveInHierarchy);
        _host.Step();
        Assert.True(duplicateObject.IsDestroyed);
        Assert.True(duplicate.IsDestroyed);
        Assert.False(sibling.Started);
        Assert.Equal([first], Counter.AwakeCalls);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void ReadingTheInstanceBeforeItsCreationCallbackAwakesItThenAndOnlyThen()
    {
        var obj = new SceneObject("holder");
        // Keeps both callbacks back until both components exist. On activation the reader, added
        // first, asks for the counter before the counter's own callback has run.
        obj.SetActive(false);
        var reader = obj.AddComponent<EarlyReader>();
        var counter = obj.AddComponent<Counter>();
        obj.SetActive(true);

        Assert.Same(counter, reader.Seen);
        // The read itself woke the counter; the single entry below shows that its regular callback
        // did not call OnAwake again.
        Assert.Equal(1, reader.AwakeCallsSeen);
        Assert.Equal([counter], Counter.AwakeCalls);
        Assert.True(obj.ActiveInHierarchy);
    }

    [Fact]
    public void EveryReadWithoutAnInstanceLogsTheError()
    {
        Assert.Null(Counter.Instance);
        Assert.Null(Counter.Instance);
        // A failed search is not remembered: the second read searches and logs again.
        Assert.Equal([MissingText, MissingText], _host.Errors);
    }

    [Fact]
    public void InactiveObjectsDoNotCount()
    {
        var obj = new SceneObject("off");
        obj.AddComponent<Counter>();
        obj.SetActive(false);
        // The counter was stored when it was created, so the stored reference is cleared to force
        // a search, which then skips the inactive object.
        Counter.Instance = null;
        Assert.Null(Counter.Instance);
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void AfterASceneChangeTheNextReadFindsTheNewInstanceAndAwakesIt()
    {
        Counter? built = null;
        var old = new SceneObject("old").AddComponent<Counter>();
        Assert.Same(old, Counter.Instance);
        _host.Host.LoadScene(new SceneDefinition("Next", () => built = new SceneObject("new").AddComponent<Counter>()));
        Assert.Same(built, Counter.Instance);
        // One entry for each instance, in order of creation; the further read below adds none.
        Assert.Equal([old, built!], Counter.AwakeCalls);
        Assert.Same(built, Counter.Instance);
        Assert.Equal(2, Counter.AwakeCalls.Count);
    }

    [Fact]
    public void TheSetterReplacesTheStoredInstance()
    {
        var a = new SceneObject("a").AddComponent<Counter>();
        var otherObject = new SceneObject("b");
        // Keeps b's creation callback from running, since an active b would be removed as a
        // duplicate of a. The setter accepts it although it is inactive.
        otherObject.SetActive(false);
        var b = otherObject.AddComponent<Counter>();
        Counter.Instance = b;
        Assert.Same(b, Counter.Instance);
        Counter.Instance = a;
        Assert.Same(a, Counter.Instance);
    }

    [Fact]
    public void ANewHostForgetsTheInstance()
    {
        new SceneObject("a").AddComponent<Counter>();
        Assert.NotNull(Counter.Instance);
        // Ends the host early to make room for the next one. The test class disposes it again
        // afterwards, so TestHost.Dispose has to accept a second call.
        _host.Dispose();
        using var next = new TestHost();
        Assert.Null(Counter.Instance);
    }
}
