/*
 * Builds the two full-width banners shown at the end of a stage and animates their entrance.
 * Register gives the catalog one factory per banner key, and both factories go through Banner,
 * differing only in name, text key and colour. Banner assembles the canvas, band, edges and title,
 * then hands the canvas group and title transform to a BannerAnimation, which drives them from its
 * own clock each time it is enabled.
 */
using System.Numerics;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Content.UI;

/// <summary>Grows a banner's text in and fades the whole banner up when it is shown.</summary>
public sealed class BannerAnimation : Component
{
    public const float GROW_SECONDS = 0.25f;

    public CanvasGroup? Group { get; set; }
    public Transform? Title { get; set; }
    private float _time;

    protected override void OnEnable()
    {
        // Restarting the clock and applying it at once keeps a re-enabled banner from showing its
        // finished state first.
        _time = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (_time >= GROW_SECONDS) return;
        _time += Time.DeltaTime;
        Apply();
    }

    /// <summary>
    /// Halfway, at 0.125 s, t is 0.5, giving alpha 0.5 and title scale 1.3; the scale runs from 1.6
    /// down to 1. The clamp absorbs the last frame's overshoot.
    /// </summary>
    private void Apply()
    {
        float t = MathF.Min(_time / GROW_SECONDS, 1f);
        if (Group != null) Group.Alpha = t;
        if (Title != null) Title.LocalScale = new Vector3(1.6f - 0.6f * t);
    }
}

/// <summary>The banners that end a stage: "UI/ClearUI" after the boss falls, "UI/GameoverUI" after the machine.</summary>
public static class BannerTemplates
{
    public const string CLEAR_UI = "UI/ClearUI";
    public const string GAMEOVER_UI = "UI/GameoverUI";

    /// <summary>Above the HUD, below every popup.</summary>
    public const int SORTING_ORDER = 500;

    public static readonly Color Failure = new(1f, 0.36f, 0.26f);

    public static void Register(Catalog catalog)
    {
        catalog.RegisterTemplate(CLEAR_UI, () => Banner("ClearUI", "stage_clear", UiKit.Accent));
        catalog.RegisterTemplate(GAMEOVER_UI, () => Banner("GameoverUI", "game_over", Failure));
    }

    private static GameObject Banner(string name, string key, Color color)
    {
        var root = UiKit.Canvas(name, SORTING_ORDER);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var band = UiKit.Box(root, "Band", Vector2.Zero, new Vector2(1600f, 200f)).GameObject.AddComponent<Image>();
        band.Color = UiKit.PanelFill with { A = 0.8f };
        band.RaycastTarget = false;
        // Half the band's height of 200 either way, so the strips lie along its borders.
        foreach (float y in new[] { 100f, -100f })
        {
            var edge = UiKit.Box(band, "Edge", new Vector2(0f, y), new Vector2(1600f, 4f)).GameObject.AddComponent<Image>();
            edge.Color = color with { A = 0.8f };
            edge.RaycastTarget = false;
        }
        var title = UiKit.Label(band, Vector2.Zero, new Vector2(1200f, 140f), 96f, key, color: color, bold: true, name: "Title");
        title.RaycastTarget = false;
        var anim = root.GameObject.AddComponent<BannerAnimation>();
        anim.Group = group;
        anim.Title = title.Transform;
        return root.GameObject;
    }
}
