using Quillmoor.Engine;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Data;
using Quillmoor.Game.Upgrades;
using Quillmoor.Tests.Shared;

namespace Quillmoor.Game.Tests.Data;

/// <summary>
/// Generated hostile text in the stored entries of the container stats (dictionary, list, model): loading never
/// throws, and neither a read nor a refusal nor the next flush changes what is stored.
/// </summary>
public sealed class StoredFormFuzzTests : IDisposable
{
    private static readonly string[] _formKeys = ["_keys", "_values", "_list", "Name", "Rank"];

    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Dictionary<string, BaseStat> Registry() => new()
    {
        ["Upgrades"] = new DictStat<MinorUpgradeType, int>(""),
        ["Weapons"] = new ListStat<int>("[0,0]"),
        ["Profile"] = new ObjectStat<Profile>(""),
    };

    [Fact]
    public void StoredEntriesLoadOrAreRefusedAndStayExactlyAsStored()
    {
        FuzzInputs.Run(FuzzInputs.Json(_formKeys), 41, text =>
        {
            foreach (var key in Registry().Keys)
                Prefs.SetString(key, text);
            var registry = Registry();
            PlayerStats.Initialize(registry);
            // Whatever was taken can be read and written again.
            _ = StatJson.Write(PlayerStats.Get<ObservableDict<MinorUpgradeType, int>>("Upgrades"));
            _ = StatJson.Write(PlayerStats.Get<ObservableList<int>>("Weapons"));
            _ = StatJson.Write(PlayerStats.Get<Profile>("Profile"));
            PlayerStats.SaveDirtyStats();
            foreach (var (key, stat) in registry)
            {
                Assert.False(stat.IsDirty);
                Assert.Equal(text, Prefs.GetString(key));
            }
        });
    }

    [Fact]
    public void AModelTextThatIsRefusedLeavesTheModelAndItsTextAlone()
    {
        var stat = new ObjectStat<Profile>("{\"Name\":\"kept\",\"Rank\":3}");
        FuzzInputs.Run(FuzzInputs.Json(_formKeys), 42, text =>
        {
            var before = (stat.Current, stat.ObjectModel);
            if (!stat.ParseString(text))
                Assert.Equal(before, (stat.Current, stat.ObjectModel));
        });
    }
}
