using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;

namespace Ringfire.Game.UI.Lobby;

/// <summary>The desktop settings the second options page shows, one row each.</summary>
public enum SettingKind
{
    MusicVolume, EffectsVolume, ScreenShake, ShakeStrength, HitFlash,
    DisplayMode, WindowSize, VSync, FrameRate, Language,
}

/// <summary>One settings row: its value and the two arrows (or a bar for a level) that step it.</summary>
public sealed class SettingRow : Component
{
    public SettingKind _kind;
    public Text? _value;
    public Image? _bar;

    public void Previous() => Step(-1);
    public void Next() => Step(1);

    private void Step(int direction)
    {
        SettingsPage.Step(_kind, direction);
        // Another row may show the change too (fullscreen and window size).
        GetComponentInParent<SettingsPage>()?.Refresh();
    }

    public void Refresh()
    {
        if (_value != null) _value.Value = SettingsPage.Show(_kind);
        if (_bar != null) _bar.FillAmount = SettingsPage.Level(_kind);
    }
}

/// <summary>
/// The settings page: sound levels (under the options' music and effects switches, which still decide),
/// screen shake and its strength, hit flash, display mode, window size, vsync, frame rate cap and the
/// language. Every change takes effect and is saved at once.
/// </summary>
public sealed class SettingsPage : Component
{
    public const float LEVEL_STEP = 0.1f;

    private readonly List<SettingRow> _rows = new();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        _rows.Clear();
        GameObject.GetComponentsInChildren(_rows, includeInactive: true);
        foreach (var row in _rows) row.Refresh();
    }

    /// <summary>Moves a setting one step: levels by a tenth, switches flip, lists go round.</summary>
    public static void Step(SettingKind kind, int direction)
    {
        var s = SettingsManager.Current;
        switch (kind)
        {
            case SettingKind.MusicVolume:
                SettingsManager.SetMusicVolume(StepLevel(s.MusicVolume, direction));
                break;
            case SettingKind.EffectsVolume:
                SettingsManager.SetEffectsVolume(StepLevel(s.EffectsVolume, direction));
                break;
            case SettingKind.ShakeStrength:
                SettingsManager.SetShakeStrength(StepLevel(s.ShakeStrength, direction));
                break;
            case SettingKind.ScreenShake:
                SettingsManager.SetScreenShake(!s.ScreenShake);
                break;
            case SettingKind.HitFlash:
                SettingsManager.SetHitFlash(!s.HitFlash);
                break;
            case SettingKind.VSync:
                SettingsManager.SetVSync(!s.VSync);
                break;
            case SettingKind.DisplayMode:
                SettingsManager.SetFullScreen(!SettingsManager.IsFullScreen);
                break;
            case SettingKind.WindowSize:
                {
                    var sizes = SettingsManager.WindowSizes;
                    var now = WindowedSize();
                    int at = NearestSize(now.Width, now.Height);
                    var next = sizes[Wrap(at + direction, sizes.Length)];
                    SettingsManager.SetWindowSize(next.Width, next.Height);
                    break;
                }
            case SettingKind.FrameRate:
                {
                    var rates = SettingsManager.FrameRates;
                    int at = Array.IndexOf(rates, s.FrameRate);
                    if (at < 0) at = Array.IndexOf(rates, DesktopSettings.DEFAULT_FRAME_RATE);
                    SettingsManager.SetFrameRate(rates[Wrap(at + direction, rates.Length)]);
                    break;
                }
            case SettingKind.Language:
                {
                    var langs = SettingsManager.Languages;
                    int at = Array.IndexOf(langs, Normalised(StringManager.GetLanguage()));
                    SettingsManager.SetLanguage(langs[Wrap(at + direction, langs.Length)]);
                    break;
                }
        }
    }

    private static SystemLanguage Normalised(SystemLanguage lang) => lang == SystemLanguage.Chinese ? SystemLanguage.ChineseSimplified : lang;

    // Kept on whole tenths, so ten steps down always reach exactly 0.
    private static float StepLevel(float level, int direction) =>
        Math.Clamp(MathF.Round(level / LEVEL_STEP + direction) * LEVEL_STEP, 0f, 1f);

    // What the window really has when it tells us; the file's size otherwise (no window, as in tests).
    private static (int Width, int Height) WindowedSize()
    {
        var screen = Application.Screen;
        return screen.WindowedWidth > 0 && screen.WindowedHeight > 0
            ? (screen.WindowedWidth, screen.WindowedHeight)
            : (SettingsManager.Current.WindowWidth, SettingsManager.Current.WindowHeight);
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private static int NearestSize(int width, int height)
    {
        var sizes = SettingsManager.WindowSizes;
        int best = 0;
        long bestDistance = long.MaxValue;
        for (int i = 0; i < sizes.Length; i++)
        {
            long d = Math.Abs((long)sizes[i].Width * sizes[i].Height - (long)width * height);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    /// <summary>The value as the row shows it.</summary>
    public static string Show(SettingKind kind)
    {
        var s = SettingsManager.Current;
        return kind switch
        {
            SettingKind.MusicVolume => Percent(s.MusicVolume),
            SettingKind.EffectsVolume => Percent(s.EffectsVolume),
            SettingKind.ShakeStrength => Percent(s.ShakeStrength),
            SettingKind.ScreenShake => OnOff(s.ScreenShake),
            SettingKind.HitFlash => OnOff(s.HitFlash),
            SettingKind.VSync => OnOff(s.VSync),
            SettingKind.DisplayMode => StringManager.GetString(SettingsManager.IsFullScreen ? "fullscreen" : "windowed"),
            SettingKind.WindowSize => $"{WindowedSize().Width} x {WindowedSize().Height}",
            SettingKind.FrameRate => s.FrameRate > 0 ? s.FrameRate + " FPS" : StringManager.GetString("no_cap"),
            SettingKind.Language => StringManager.GetString(LanguageKey(StringManager.GetLanguage())),
            _ => "",
        };
    }

    /// <summary>The message key of a language's own name ("lang_en").</summary>
    public static string LanguageKey(SystemLanguage lang) => "lang_" + StringManager.AttributeOf(lang);

    /// <summary>How full a level row's bar is; 0 for rows without one.</summary>
    public static float Level(SettingKind kind)
    {
        var s = SettingsManager.Current;
        return kind switch
        {
            SettingKind.MusicVolume => s.MusicVolume,
            SettingKind.EffectsVolume => s.EffectsVolume,
            SettingKind.ShakeStrength => s.ShakeStrength,
            _ => 0f,
        };
    }

    private static string Percent(float level) => (int)MathF.Round(level * 100f) + "%";

    private static string OnOff(bool on) => StringManager.GetString(on ? "on" : "off");
}
