/*
 * Plays through a spell in which the save file is locked by someone else. A second database
 * connection takes an exclusive lock, the game changes its values, and the test watches the
 * notice, the live money and the pending writes. After the lock is gone a timed retry must store
 * everything, which is confirmed by opening the file afresh.
 */
using HarvestIsles.Core;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.UI;
using HarvestIsles.Tests.World;
using HarvestIsles.UI;
using Microsoft.Data.Sqlite;

namespace HarvestIsles.Tests.Core;

/// <summary>A save that stops taking writes in the middle of play, and takes them again.</summary>
public sealed class SaveFailureTests : GameSceneFixture
{
    /// <summary>
    /// A new GUID for each test object keeps runs from sharing a save folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hi-savefail-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // The game is shut down before its folder is deleted, since open files can block the
        // deletion.
        base.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void While_the_save_refuses_writes_a_notice_shows_and_the_progress_lands_once_it_takes_them()
    {
        KeyValueStore store = KeyValueStore.Open(_dir);
        store.SetInt(Data.Money, 40);
        StartGame(store: store);
        Host.Step(3);
        var sign = Host.Scenes.ActiveScene.Find("HudCanvas/SaveNotice/Sign")!;
        Assert.False(sign.ActiveSelf);

        // Another program takes the file for itself: every write now fails.
        using (var other = new SqliteConnection($"Data Source={Path.Combine(_dir, KeyValueStore.FileName)};Pooling=False"))
        {
            other.Open();
            using (var hold = other.CreateCommand())
            {
                // The lock belongs to the connection and not to the command, so it lasts until the
                // outer using block closes the connection. Pooling is off so that disposing really
                // closes it.
                hold.CommandText = "BEGIN EXCLUSIVE";
                hold.ExecuteNonQuery();
            }
            // This key adds 100 to the money, 40 to 140, and the fruit read at the end comes from
            // it too. Memory changes at once although the write fails.
            Host.Keys.Press(Key.F12);
            Host.Step(2);
            Assert.Equal(140, LocalData.money);
            Assert.True(store.HasPendingWrites);
            Assert.True(sign.ActiveInHierarchy);
            Assert.Equal("Progress can't be saved right now", sign.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value);
            Localizer.SetCurrentLanguage("Chinese");
            // The sign is already showing, so its text has to follow a language change in place.
            Assert.Equal("暂时无法保存进度", sign.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value);
            Localizer.SetCurrentLanguage("English");
            // Long enough for one retry to run against the lock and fail; the sign must survive
            // it.
            Host.RunFor(SaveNotice.RetrySeconds + 0.5f);
            Assert.True(sign.ActiveSelf);
        }

        // The file is free again: the next retry writes everything that waited and the notice goes.
        Host.RunFor(SaveNotice.RetrySeconds + 0.5f);
        Assert.False(sign.ActiveSelf);
        Assert.False(store.HasPendingWrites);
        // Closed before reopening, so the values below come from the file and not from this
        // store's memory.
        store.Dispose();
        using KeyValueStore reopened = KeyValueStore.Open(_dir);
        Assert.Equal(140, reopened.GetInt(Data.Money));
        Assert.Equal(100, reopened.GetInt(Data.Fruit));
    }
}
