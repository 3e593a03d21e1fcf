/*
 * Checks that a batch of preference changes is applied as a whole on Commit, or not at all when it
 * is disposed without one. Open makes a new store on the same temporary folder, so a test that
 * closes one store and opens another reads what reached the disk. The log is shared by all stores
 * of a test and shows whether any of them reported an error.
 */
using Quillmoor.Engine.Storage;
using Quillmoor.Engine.Tests.Support;

namespace Quillmoor.Engine.Tests.Storage;

public sealed class PreferencesBatchTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    private PreferencesStore Open() => new(_folder.Path, _log);

    [Fact]
    public void ACommittedBatchIsVisibleAndDurable()
    {
        using (var store = Open())
        {
            // Written outside the batch, so that the later DeleteKey has a stored key to remove.
            store.SetInt("gone", 1);
            using var batch = store.BeginBatch();
            batch.SetInt("CurrencyAmount", 120);
            // Far beyond the int range, so a store that narrowed longs would return a different
            // number.
            batch.SetLong("ticks", 638_000_000_000_000_000);
            batch.SetFloat("volume", 0.75f);
            batch.SetBool("Vibration", false);
            batch.SetString("CurrentWeapons", "{\"_list\":[0,0]}");
            // The same key a second time: the last write wins, so 130 is stored and not 120.
            batch.SetInt("CurrencyAmount", 130);
            batch.DeleteKey("gone");

            // Until Commit the store shows neither the new values nor the deletion.
            Assert.False(store.HasKey("CurrencyAmount"));
            Assert.True(store.HasKey("gone"));
            Assert.True(batch.Commit());
            Assert.Equal(130, store.GetInt("CurrencyAmount"));
        }

        // The first store is closed by now, so these values can only come from the file.
        using var reopened = Open();
        Assert.Equal(130, reopened.GetInt("CurrencyAmount"));
        Assert.Equal(638_000_000_000_000_000, reopened.GetLong("ticks"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        // The default passed is true, so a missing key would give true and fail; only the stored
        // false passes.
        Assert.False(reopened.GetBool("Vibration", true));
        Assert.Equal("{\"_list\":[0,0]}", reopened.GetString("CurrentWeapons"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void ABatchDisposedWithoutCommitLeavesNoTrace()
    {
        using (var store = Open())
        {
            using (var batch = store.BeginBatch())
            {
                batch.SetInt("a", 1);
                batch.SetString("b", "x");
            }

            Assert.False(store.HasKey("a"));
        }

        using var reopened = Open();
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
    }

    [Fact]
    public void ABatchHandedOutAgainStartsEmpty()
    {
        using var store = Open();
        // Leaves one change uncommitted, which must not turn up in a batch begun later.
        using (var discarded = store.BeginBatch())
            discarded.SetInt("discarded", 1);
        using (var committed = store.BeginBatch())
        {
            committed.SetInt("first", 1);
            Assert.True(committed.Commit());
        }

        using var batch = store.BeginBatch();
        // Checked after one discarded and one committed batch, since leftovers of either would be
        // written again by the next Commit.
        Assert.Equal(0, batch.Count);
        batch.SetInt("second", 2);
        Assert.True(batch.Commit());

        Assert.False(store.HasKey("discarded"));
        Assert.Equal(1, store.GetInt("first"));
        Assert.Equal(2, store.GetInt("second"));
        // Opened while the first store is still open, so committed data must be readable by a
        // second connection.
        using var reopened = Open();
        Assert.False(reopened.HasKey("discarded"));
        Assert.Equal(2, reopened.GetInt("second"));
    }

    [Fact]
    public void ABatchCannotBeUsedAfterCommit()
    {
        using var store = Open();
        var batch = store.BeginBatch();
        batch.SetInt("a", 1);
        batch.Commit();

        Assert.Throws<InvalidOperationException>(() => batch.SetInt("a", 2));
        Assert.Throws<InvalidOperationException>(() => batch.Commit());
        // The rejected calls must leave the committed value as it was.
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void AnInMemoryBatchAppliesButReportsNotSaved()
    {
        using var store = PreferencesStore.InMemory(_log);
        using var batch = store.BeginBatch();
        batch.SetInt("a", 1);
        // False here means not saved to disk, not that the changes were refused: the value is
        // readable straight after.
        Assert.False(batch.Commit());
        Assert.Equal(1, store.GetInt("a"));
    }
}
