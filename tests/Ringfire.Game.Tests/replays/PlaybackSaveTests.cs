/*
 * Both tests take the save file's bytes in a settled hangar, start a playback of the fixture
 * replay from there and compare the file at the end. InTheHangar boots the game and returns those
 * first bytes, and Shown finds the popup that marks the end of a playback. One test goes through
 * that popup back to the hangar; the other calls the quit hook midway.
 */
namespace Ringfire.Game.Tests.Replays;

/// <summary>
/// A playback borrows the profile and gives it back: nothing writes the save while it plays, when it ends,
/// when the hangar opens after it, or when the window closes during it; no kill or mission is counted.
/// </summary>
public sealed class PlaybackSaveTests : GameTestBase
{
    private string SavePath => Path.Combine(Host.DataFolder, UserManager.SAVE_FILE);

    private byte[] InTheHangar()
    {
        Host.Boot(w =>
        {
            w.Scenes.Register("Boot", () => { });
            GameEntry.Register(w);
        }, "Boot");
        GameEntry.BootAndOpen(LobbyScene.SCENE_NAME);
        Assert.True(Host.StepUntil(() => LobbyScene._instance is { _entryDone: true }, 1200), "the hangar never settled");
        // Saved only once the entry flow is done, so whatever that flow changed in the profile is
        // already in the baseline and cannot pass for a write by the playback.
        UserManager.Save(true);
        return File.ReadAllBytes(SavePath);
    }

    private static T? Shown<T>() where T : Engine.Core.Component
    {
        // Searched from the end of the list, so of two matching popups the one added last is
        // returned.
        for (int i = PopupManager._popupList.Count - 1; i >= 0; i--)
        {
            var go = PopupManager._popupList[i];
            if (Engine.Core.GameObject.IsAlive(go) && go.ActiveInHierarchy && go.GetComponent<T>() is { } c) return c;
        }
        return null;
    }

    [Fact]
    public void WatchingAReplayToItsEndAndBackLeavesTheSaveByteForByte()
    {
        var before = InTheHangar();
        int kills = UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current;
        var replay = ReplayStore.LoadFile(ReplayFixtureTests.FixturePath);

        PlayLaunch.Playback(replay).Begin();
        // The frame limit grows with the replay: its recorded steps, plus 600 frames for loading
        // and for the end popup to appear.
        Assert.True(Host.StepUntil(() => Shown<ReplayEndUI>() != null, replay.Outcome.Steps + 600), "the playback never ended");
        Assert.Equal(replay.Outcome, PlayScene._instance!._session!.Outcome);
        Assert.Equal(kills, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current);
        Shown<ReplayEndUI>()!.Close();
        Assert.True(Host.StepUntil(() => LobbyScene._instance is { _entryDone: true }, 1200), "the hangar never came back");
        // A save made late, after the hangar has settled, gets 120 more frames to reach the file
        // and be noticed.
        Host.StepFrames(120);

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Equal(kills, (int)UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current);
    }

    [Fact]
    public void ClosingTheWindowDuringAPlaybackLeavesTheSaveByteForByte()
    {
        var before = InTheHangar();
        PlayLaunch.Playback(ReplayStore.LoadFile(ReplayFixtureTests.FixturePath)).Begin();
        Assert.True(Host.StepUntil(() => PlayScene._instance is { _playing: true }, 600));
        Host.StepSeconds(20f);

        ProjectGlobal.OnApplicationQuit();

        Assert.Equal(before, File.ReadAllBytes(SavePath));
    }
}
