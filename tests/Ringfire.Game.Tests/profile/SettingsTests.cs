/*
 * Boots the game on a headless host over a data folder and follows a setting from the file to the
 * running game and back. A test that needs a given file writes it before Boot, since that is when
 * it is read. Changes go through SettingsManager or the settings pages, and are checked both in
 * the live state and by loading the file again. Restart drops the state in memory, so what is
 * still set afterwards came from the file.
 */
using System.Text.Json;
using Ringfire.Engine.Audio;
using Ringfire.Engine.Input;
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.Profile;

/// <summary>
/// The desktop settings as the game lives them: the file read at boot and written on every change, what
/// an unreadable file does, rebinding with swaps, sound levels under the switches and the language.
/// </summary>
public sealed class SettingsTests : GameTestBase
{
    private string FilePath => DesktopSettings.PathIn(Host.DataFolder);

    /// <summary>
    /// Searches the folder at each use; the star covers the stamp added to the name.
    /// </summary>
    private string[] KeptAside => Directory.GetFiles(Host.DataFolder, DesktopSettings.FILE_NAME + ".damaged-*");

    private void Boot(SystemLanguage device = SystemLanguage.English)
    {
        // Set before the boot, because the language is chosen there when the file names none.
        Host.World.Platform.Language = device;
        Host.Boot(world =>
        {
            GameEntry.Register(world);
            // An empty scene to start in, so the tests run without the game's own first scene.
            world.Scenes.Register("Elsewhere", () => { });
        }, "Elsewhere");
        ProjectGlobal.Initialize();
        Host.Step();
    }

    /// <summary>The next start of the game: every manager from scratch over the same data folder.</summary>
    private void Restart()
    {
        GameStatics.ResetAll();
        // The bindings belong to the host's world and not to the game's statics. Without this
        // reset the old keys would survive and hide a file that was not read.
        Host.World.Input.Bindings.ResetToDefaults();
        ProjectGlobal.Initialize();
        Host.Step();
    }

    [Fact]
    public void EverySettingComesBackAfterARestartAndUnknownKeysStay()
    {
        File.WriteAllText(FilePath, """{"server":"https://play.example.org","future_key":{"a":1}}""");
        Boot();
        SettingsManager.SetMusicVolume(0.3f);
        SettingsManager.SetEffectsVolume(0.6f);
        SettingsManager.SetScreenShake(false);
        SettingsManager.SetShakeStrength(0.5f);
        SettingsManager.SetHitFlash(false);
        SettingsManager.SetVSync(false);
        SettingsManager.SetFrameRate(144);
        SettingsManager.SetWindowSize(1600, 900);
        SettingsManager.SetLanguage(SystemLanguage.German);
        SettingsManager.SetKey(InputAction.Pause, Key.Space);
        SettingsManager.SetPadButton(InputAction.Back, PadButton.X);
        SettingsManager.SetMoveStick(PadStick.Right);

        Restart();
        var s = SettingsManager.Current;
        Assert.Equal((0.3f, 0.6f, false, 0.5f, false), (s.MusicVolume, s.EffectsVolume, s.ScreenShake, s.ShakeStrength, s.HitFlash));
        Assert.Equal((false, 144, 1600, 900), (s.VSync, s.FrameRate, s.WindowWidth, s.WindowHeight));
        Assert.Equal("https://play.example.org", s.Server);
        Assert.Equal(SystemLanguage.German, StringManager.GetLanguage());
        // The engine's own values are compared too, since a setting could be loaded correctly and
        // still not be applied.
        Assert.Equal((144, false), (Application.TargetFrameRate, Application.Screen.VSync));
        Assert.False(SettingsManager.ScreenShake);
        Assert.False(SettingsManager.HitFlash);
        var b = Input.Bindings;
        Assert.Equal((Key.Space, PadButton.X, PadStick.Right), (b.KeyOf(InputAction.Pause), b.BackButton, b.MoveStick));

        // Parsed as plain JSON because the game has no property for the unknown key; it has to
        // survive all the writes made above.
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(1, doc.RootElement.GetProperty("future_key").GetProperty("a").GetInt32());
    }

    [Fact]
    public void NoFileMeansTheDefaultsAndSixtyFramesPerSecond()
    {
        Boot();
        var s = SettingsManager.Current;
        Assert.Equal((1f, 1f, true, true, true), (s.MusicVolume, s.EffectsVolume, s.ScreenShake, s.HitFlash, s.VSync));
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Null(DesktopSettings.Load(Host.DataFolder).Keys); // the defaults written out leave the keys to the game
    }

    /// <summary>
    /// Broken JSON, a text for a number, a number for a key list and an array for the whole object.
    /// One value of the wrong type gives up the whole file, unlike a value of the right type that
    /// is out of range.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("""{"music_volume":"loud"}""")]
    [InlineData("""{"keys":{"MoveUp":7}}""")]
    [InlineData("[1,2,3]")]
    public void AnUnreadableFileIsKeptAsideAndTheDefaultsUsed(string text)
    {
        File.WriteAllText(FilePath, text);
        Boot();
        Assert.Equal(1f, SettingsManager.Current.MusicVolume);
        Assert.Equal(Key.W, Input.Bindings.KeyOf(InputAction.MoveUp));
        Assert.Equal(text, File.ReadAllText(Assert.Single(KeptAside)));
        // The next change writes a good file and leaves the kept one alone.
        SettingsManager.SetMusicVolume(0.5f);
        Assert.Equal(0.5f, DesktopSettings.Load(Host.DataFolder).MusicVolume);
        Assert.Equal(text, File.ReadAllText(Assert.Single(KeptAside)));
    }

    [Theory]
    [InlineData("""{"music_volume":7,"shake_strength":-1,"frame_rate":5}""", 1f, 0f, 60)]
    [InlineData("""{"music_volume":0.25,"frame_rate":0}""", 0.25f, 1f, 0)]
    [InlineData("""{"keys":{"MoveUp":["65"],"Jump":["X"],"AimUp":["NoSuchKey","Q"]},"pad":{"back":"Nope"}}""", 1f, 1f, 60)]
    public void ValuesOutOfRangeFallBackOneByOne(string text, float music, float shake, int fps)
    {
        File.WriteAllText(FilePath, text);
        Boot();
        var s = SettingsManager.Current;
        Assert.Equal((music, shake, fps), (s.MusicVolume, s.ShakeStrength, s.FrameRate));
        // A stored 0 reaches the engine as -1; other rates are passed on as they are.
        Assert.Equal(fps == 0 ? -1 : fps, Application.TargetFrameRate);
        Assert.Equal((Key.W, Key.I, PadButton.B), (Input.Bindings.KeyOf(InputAction.MoveUp), Input.Bindings.KeyOf(InputAction.AimUp), Input.Bindings.BackButton));
        // A value that falls back does not make the file damaged, so nothing is set aside.
        Assert.Empty(KeptAside);
    }

    /// <summary>
    /// A null third column means no other action held the key, and the fourth is then not looked
    /// at. In the last row F was free, so Pause simply drops its old key.
    /// </summary>
    public static TheoryData<InputAction, Key, InputAction?, Key, Key> Swaps => new()
    {
        // action, new key, the action that gave it up, its key afterwards, the action's second key afterwards
        { InputAction.MoveUp, Key.I, InputAction.AimUp, Key.W, Key.Up },
        { InputAction.Back, Key.P, InputAction.Pause, Key.Escape, Key.None },
        { InputAction.AimLeft, Key.Left, InputAction.MoveLeft, Key.A, Key.None }, // the arrow was MoveLeft's second key
        { InputAction.MoveUp, Key.Up, null, Key.None, Key.W }, // its own second key: main and second trade places
        { InputAction.Pause, Key.F, null, Key.None, Key.None },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void ABindingConflictIsSwappedNotRefused(InputAction action, Key key, InputAction? other, Key otherKey, Key alt)
    {
        Boot();
        // Read before the change, because the action that gives up its key should receive this
        // one.
        var before = Input.Bindings.KeyOf(action);
        var swapped = SettingsManager.SetKey(action, key);
        var b = Input.Bindings;
        Assert.Equal(other, swapped);
        Assert.Equal(key, b.KeyOf(action));
        Assert.Equal(alt, b.AltKeyOf(action));
        if (other is { } o)
        {
            Assert.True(b.KeyOf(o) == otherKey || b.AltKeyOf(o) == before);
            // The old main key has to land in one of the other action's two slots. In the first
            // row AimUp gets W as its main key; in the third MoveLeft keeps A and gets AimLeft's
            // old key as its second.
            Assert.True(b.KeyOf(o) == before || b.AltKeyOf(o) == before);
        }
        // No key drives two actions.
        var all = new List<Key>();
        for (int i = 0; i < InputBindings.ActionCount; i++)
        {
            all.Add(b.KeyOf((InputAction)i));
            // Several actions may lack a second key, so None is left out here or it would count as
            // a duplicate. A missing main key does go into the list and is refused by the last
            // check.
            if (b.AltKeyOf((InputAction)i) != Key.None) all.Add(b.AltKeyOf((InputAction)i));
        }
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.DoesNotContain(Key.None, Enumerable.Range(0, InputBindings.ActionCount).Select(i => b.KeyOf((InputAction)i)));
    }

    [Fact]
    public void PadButtonsAndSticksSwapTooAndResetBringsTheDefaultsBack()
    {
        Boot();
        // The call returns the action that gave up the button; Pause held Start and gets B in
        // exchange.
        Assert.Equal(InputAction.Pause, SettingsManager.SetPadButton(InputAction.Back, PadButton.Start));
        Assert.Equal((PadButton.Start, PadButton.B), (Input.Bindings.BackButton, Input.Bindings.PauseButton));
        SettingsManager.SetMoveStick(PadStick.Right);
        // The two sticks cannot share a job, so moving with the right one hands aiming to the
        // left.
        Assert.Equal(PadStick.Left, Input.Bindings.AimStick);
        SettingsManager.SetKey(InputAction.MoveUp, Key.T);
        SettingsManager.ResetControls();
        var b = Input.Bindings;
        // The reset covers second keys as well: MoveUp has Up again, not only W.
        Assert.Equal((Key.W, Key.Up, Key.I, Key.Escape, Key.P), (b.KeyOf(InputAction.MoveUp), b.AltKeyOf(InputAction.MoveUp), b.KeyOf(InputAction.AimUp), b.KeyOf(InputAction.Back), b.KeyOf(InputAction.Pause)));
        Assert.Equal((PadStick.Left, PadButton.B, PadButton.Start), (b.MoveStick, b.BackButton, b.PauseButton));
        // Shows that the reset was written out; otherwise the earlier Start binding would come
        // back from the file.
        Restart();
        Assert.Equal(PadButton.B, Input.Bindings.BackButton);
    }

    [Fact]
    public void TheNewKeysMoveAimAndGoBack()
    {
        Boot();
        SettingsManager.SetKey(InputAction.MoveUp, Key.T);
        Host.Input.PressKey(Key.T);
        Host.Step();
        Assert.Equal(1f, Input.GetAxis(InputSystem.Vertical));
        Host.Input.ReleaseKey(Key.T);
        Host.Input.PressKey(Key.W);
        Host.Step();
        Assert.Equal(0f, Input.GetAxis(InputSystem.Vertical)); // W went to nobody: T's old owner had none
        Host.Input.ReleaseKey(Key.W);

        // Aim keys: IJKL by default, and the direction stays after the key is let go.
        Host.Input.PressKey(Key.L);
        Host.Step();
        Assert.Equal((1f, 0f), (Input.GetAxis(InputSystem.RotH), Input.GetAxis(InputSystem.RotV)));
        Host.Input.ReleaseKey(Key.L);
        Host.Step();
        Assert.Equal(1f, Input.GetAxis(InputSystem.RotH));

        SettingsManager.SetKey(InputAction.Back, Key.Backspace);
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        // Escape was the default for Back, and after the rebinding it must no longer count as one.
        Assert.False(Input.BackPressed);
        Host.Input.PressKey(Key.Backspace);
        Host.Step();
        Assert.True(Input.BackPressed);
    }

    [Fact]
    public void TheControlsPageBindsTheNextKeyPressedAndShowsTheSwap()
    {
        Boot();
        var ui = PopupManager.Popup<OptionUI>(OptionUI.PATH, false)!;
        ui.ShowControls();
        Host.StepFrames(30);
        // The argument true includes rows that are not active at the moment.
        var rows = ui.GameObject.GetComponentsInChildren<BindingRow>(true);
        var moveUp = rows.Single(r => r._action == InputAction.MoveUp);
        var aimUp = rows.Single(r => r._action == InputAction.AimUp);
        Assert.Equal("W / Up", moveUp._key!.Value);
        moveUp.BindKey();
        Host.Step();
        Assert.Equal(StringManager.GetString("press_key"), moveUp._key.Value);
        // Escape while waiting is the key to bind, not a way out of the popup.
        Host.Input.PressKey(Key.Escape);
        Host.StepFrames(3);
        Assert.True(ui.GameObject.ActiveInHierarchy);
        Assert.Equal(Key.Escape, Input.Bindings.KeyOf(InputAction.MoveUp));
        // Escape belonged to Back, so Back takes over W, the key MoveUp gave up.
        Assert.Equal(Key.W, Input.Bindings.KeyOf(InputAction.Back));
        Assert.Equal("Esc / Up", moveUp._key.Value);
        Assert.Equal("I", aimUp._key!.Value);
        Assert.Contains("Esc", ui.GameObject.GetComponentInChildren<ControlsPage>()!._help!.Value);
        // The first entry of the stored pair is the main key. If the keys or the entry are missing
        // the result is None, so the assert fails with a clear value instead of an exception.
        Assert.Equal(Key.Escape, DesktopSettings.Load(Host.DataFolder).Keys is { } keys && keys.TryGetValue("MoveUp", out var pair) ? Enum.Parse<Key>(pair[0]) : Key.None);
    }

    [Fact]
    public void VolumeZeroAndTheSwitchOffAreBothSilent()
    {
        Boot();
        var audio = Host.World.Audio;
        // Plays one effect at full volume and counts the sounds that can be heard. The step has to
        // come between, because the audio lists only what started in the last frame; a sound
        // started at volume 0 counts as none.
        int Plays()
        {
            SoundManager.PlayEffect(SoundPaths.UnitHit, 1f);
            Host.Step();
            return audio.StartedLastFrame.Count(p => p.Volume > 0f);
        }
        Assert.Equal(1, Plays());

        SettingsManager.SetEffectsVolume(0f);
        Assert.Equal(0, Plays());
        SettingsManager.SetEffectsVolume(0.5f);
        Assert.Equal(1, Plays());
        // The requested volume of 1 times the level of 0.5.
        Assert.Equal(0.5f, audio.StartedLastFrame.Single().Volume, 3);
        // The level is still 0.5 here, so the silence comes from the switch alone.
        OptionManager.Disable(OPTION_TYPE.FX);
        Assert.Equal(0, Plays());
        OptionManager.Enable(OPTION_TYPE.FX);

        // Music: a level of 0 plays nothing audible; the switch off plays nothing at all, at any level.
        SoundManager.PlayBGM("Sound/bgm_lobby", true, 1f);
        var music = SoundManager._instance!._bgmSource;
        SettingsManager.SetMusicVolume(0f);
        Assert.Equal(0f, music.Volume);
        SettingsManager.SetMusicVolume(0.7f);
        Assert.Equal(0.7f, music.Volume, 3);
        OptionManager.Disable(OPTION_TYPE.BGM);
        // With the switch off, neither raising the level nor asking for another track may start
        // the music.
        SettingsManager.SetMusicVolume(1f);
        SoundManager.PlayBGM("Sound/bgm", true, 1f);
        Assert.False(music.IsPlaying);
    }

    /// <summary>
    /// In the rows with a known code the device speaks another language, so the result shows which
    /// of the two won. The table's code for Korean is "kr", not the standard "ko".
    /// </summary>
    [Theory]
    [InlineData("fr", SystemLanguage.German, SystemLanguage.French)]
    [InlineData("kr", SystemLanguage.English, SystemLanguage.Korean)]
    [InlineData("", SystemLanguage.German, SystemLanguage.German)]
    [InlineData("xx", SystemLanguage.Japanese, SystemLanguage.Japanese)] // not a column of the table: the device decides
    public void AChosenLanguageWinsOverTheDevicesAtBoot(string chosen, SystemLanguage device, SystemLanguage expected)
    {
        File.WriteAllText(FilePath, $$"""{"language":"{{chosen}}"}""");
        Boot(device);
        Assert.Equal(expected, StringManager.GetLanguage());
    }

    [Fact]
    public void ChangingTheLanguageChangesTheTextsOnScreenAtOnceAndIsKept()
    {
        Boot(SystemLanguage.English);
        var ui = PopupManager.Popup<OptionUI>(OptionUI.PATH, false)!;
        Host.StepFrames(30);
        // The same Text object is kept through the change, so it has to be updated in place; the
        // popup is not opened again.
        var title = ui.GameObject.GetComponentsInChildren<Text>(true).First(t => t.GameObject.Name == "Title");
        Assert.Equal("Options", title.Value);
        ui.ShowSettings();
        var row = ui.GameObject.GetComponentsInChildren<SettingRow>(true).Single(r => r._kind == SettingKind.Language);
        row.Next(); // English → Korean, the next language of the table
        Assert.Equal(SystemLanguage.Korean, StringManager.GetLanguage());
        Assert.Equal("설정", title.Value);
        Assert.Equal("한국어", row._value!.Value);
        Restart();
        // The device is still set to English, so Korean can only have come from the file.
        Assert.Equal(SystemLanguage.Korean, StringManager.GetLanguage());
    }

    [Fact]
    public void StepsOfTheSettingsPageStayOnTheirValues()
    {
        Boot();
        // Starting from 1 with steps of 0.1, ten steps reach 0 and the two extra ones must stay
        // there instead of wrapping round or going below.
        for (int i = 0; i < 12; i++) SettingsPage.Step(SettingKind.MusicVolume, -1);
        Assert.Equal(0f, SettingsManager.Current.MusicVolume);
        SettingsPage.Step(SettingKind.MusicVolume, 1);
        // Still a clean 0.1 after the overrun, so the extra steps were not remembered.
        Assert.Equal(0.1f, SettingsManager.Current.MusicVolume, 4);
        Assert.Equal("10%", SettingsPage.Show(SettingKind.MusicVolume));
        SettingsPage.Step(SettingKind.FrameRate, 1);
        Assert.Equal(120, Application.TargetFrameRate);
        // The display mode has two values, so a second step in the same direction returns to the
        // window.
        SettingsPage.Step(SettingKind.DisplayMode, 1);
        Assert.True(Application.Screen.FullScreen);
        SettingsPage.Step(SettingKind.DisplayMode, 1);
        Assert.False(Application.Screen.FullScreen);
        Assert.False(DesktopSettings.Load(Host.DataFolder).FullScreen);
        // One step down from the default size; the list of sizes is walked in order.
        SettingsPage.Step(SettingKind.WindowSize, -1);
        Assert.Equal((1024, 576), (Application.Screen.Width, Application.Screen.Height));
    }

    [Fact]
    public void ShakeAndFlashOffAreHonoured()
    {
        Boot();
        SettingsManager.SetScreenShake(false);
        var rig = new GameObject("Cam");
        var cam = rig.AddComponent<PlayCamera>();
        Host.Step();
        PlayCamera.PlayEffect(0.5f);
        // A time that is not above zero means the shake never began. The setting is looked at when
        // the effect is played, so the same camera shakes once it is back on.
        Assert.True(cam._time <= 0f);
        SettingsManager.SetScreenShake(true);
        PlayCamera.PlayEffect(0.5f);
        Assert.Equal(0.5f, cam._time);

        SettingsManager.SetHitFlash(false);
        var unit = new GameObject("Unit");
        var flash = unit.AddComponent<MaterialChangeEffect>();
        // Given a material so that only the setting differs between the two calls below.
        flash._targetMaterial = new Engine.Rendering.Material();
        Host.Step();
        flash.Visible(0.1f);
        Assert.False(flash._inVisible);
        SettingsManager.SetHitFlash(true);
        flash.Visible(0.1f);
        Assert.True(flash._inVisible);
    }
}
