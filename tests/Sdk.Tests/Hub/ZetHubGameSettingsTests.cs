/*
 * Checks how settings received as JSON are merged into those set in the scene, by copying two
 * answers in a row onto one object. Texts and the version replace the old value only when given,
 * switches are replaced each time, and PersistentProgressEnabled keeps the scene's value.
 */
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Hub;
using Json = Quillmoor.Engine.Json.Json;

namespace Quillmoor.Sdk.Tests.Hub;

public sealed class ZetHubGameSettingsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CopyFromTakesGivenTextsNonZeroVersionsAndEverySwitchButNotPersistence()
    {
        var scene = new ZetHubGameSettings("com.quillmoor.game", legacyMarketingEnabled: true, subscriptionEnabled: true, persistentProgressEnabled: true);
        var first = Json.FromJson<ZetHubGameSettings>("""{"minClientVersion":1.5,"adjustGiftEvent":"g1","trackProgress":true,"PersistentProgressEnabled":false}""")!;
        scene.CopyFrom(first);
        Assert.Equal(1.5f, scene.MinClientVersion);
        Assert.Equal("g1", scene.AdjustGiftEventToken);
        Assert.Equal("com.quillmoor.game", scene.AppStoreId);
        Assert.True(scene.TrackProgress);
        Assert.False(scene.LegacyMarketingEnabled);
        Assert.False(scene.SubscriptionEnabled);
        Assert.True(scene.PersistentProgressEnabled);

        // A version of 0 and a null token count as not given, so 1.5 and g1 from the first copy
        // remain. trackProgress is missing here, which reads as false and turns the switch off
        // again.
        var second = Json.FromJson<ZetHubGameSettings>("""{"minClientVersion":0,"appStoreId":"store-7","adjustGiftEvent":null,"liveTuneEnabled":true}""")!;
        scene.CopyFrom(second);
        Assert.Equal(1.5f, scene.MinClientVersion);
        Assert.Equal("store-7", scene.AppStoreId);
        Assert.Equal("g1", scene.AdjustGiftEventToken);
        Assert.False(scene.TrackProgress);
        Assert.True(scene.LiveTuneEnabled);
    }
}
