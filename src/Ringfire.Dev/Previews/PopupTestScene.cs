using System.Numerics;
using Ringfire.Engine.Platform;
using Ringfire.Engine.Rendering;
using Ringfire.Engine.UI;
using Ringfire.Game;
using Ringfire.Game.Content;

namespace Ringfire.Dev.Previews;

/// <summary>
/// The popup layer in the real window, over a hangar-like backdrop: a coin notice, then a confirmation
/// over it, then a plain message on top; later the back key closes the top message and the loading veil comes up
/// over what is left. Times are seconds from the scene's start (with --fixed-dt, frame = seconds × 60).
/// </summary>
public static class PopupTestScene
{
    public const string Name = "PopupTestScene";

    public const float NOTICE_AT = 0.05f;
    public const float CONFIRM_AT = 0.35f;
    public const float MESSAGE_AT = 0.65f;

    /// <summary>From here the three boxes have faded in: the stack is still (frame 72 on).</summary>
    public const float STACK_STILL_AT = 1.2f;

    public const float LOADING_AT = 2.2f;

    /// <summary>From here the top message has faded out and the veil shows (frame 180 on).</summary>
    public const float LOADING_STILL_AT = 3f;

    public const int COINS = 12345;

    public static readonly Color Background = new(0.04f, 0.05f, 0.08f);

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build()
    {
        // The game's managers, as the start scene would bring them up.
        ResourceManager.Initialize();
        PopupManager.Initialize();
        SoundManager.Initialize();
        StringManager.SetLanguage(SystemLanguage.English);

        PreviewStage.LightAndCamera(new Vector3(0f, 9f, -8f), new Vector3(0f, 0.5f, 0.5f), 50f, Background);

        Shape("Floor", Mesh.Plane, new Material(new Color(0.12f, 0.14f, 0.19f), "Floor"), new Vector3(0, 0, 2f), new Vector3(30f, 1f, 30f));
        // A machine on its pad, so the dim of the popups has something to dim.
        Shape("Pad", Mesh.Cylinder, new Material(new Color(0.2f, 0.24f, 0.3f), "Pad") { EmissionColor = new Color(0.02f, 0.06f, 0.08f) },
            new Vector3(0, 0.1f, 0.5f), new Vector3(5f, 0.2f, 5f));
        Shape("Hull", Mesh.Box, new Material(new Color(0.1f, 0.8f, 0.9f), "Hull") { EmissionColor = new Color(0.02f, 0.1f, 0.12f) },
            new Vector3(0, 0.8f, 0.5f), new Vector3(1.8f, 0.8f, 2.2f));
        Shape("Turret", Mesh.Cylinder, new Material(new Color(0.9f, 0.97f, 1f), "Turret"), new Vector3(0, 1.4f, 0.5f), new Vector3(1f, 0.5f, 1f));

        BuildHud();
        new GameObject("PopupScript").AddComponent<Script>();
    }

    // The lobby's currency bar, under every popup.
    private static void BuildHud()
    {
        var canvas = UiKit.Canvas("LobbyHud", 0);
        var bar = UiKit.Box(canvas, "Currencies", new Vector2(0.5f, 1f), new Vector2(0, -44f), new Vector2(760f, 64f)).GameObject.AddComponent<Image>();
        bar.Color = UiKit.PanelFill;
        bar.CornerRadius = UiKit.PanelRadius;
        (MONEY_TYPE type, string amount)[] money = [(MONEY_TYPE.COIN, Util.IntToShortStr(48210)), (MONEY_TYPE.GEM, "320"), (MONEY_TYPE.PARTS, "1250")];
        for (int i = 0; i < money.Length; i++)
        {
            float x = -250f + i * 250f;
            UiKit.CurrencyIcon(bar, money[i].type, 44f, new Vector2(x - 60f, 0));
            UiKit.Label(bar, new Vector2(x + 42f, 0), new Vector2(140f, 50f), 30f, text: money[i].amount, alignment: TextAnchor.MiddleLeft, bold: true);
        }
        UiKit.Label(canvas, new Vector2(0, -300f), new Vector2(600f, 60f), 40f, "game_title", color: UiKit.Accent, bold: true);
    }

    private static void Shape(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        MeshRenderer.AddTo(go, mesh, material);
    }

    /// <summary>Opens the popups one after another on unscaled time, like a lobby that pays and asks.</summary>
    private sealed class Script : Component
    {
        private float _time;
        private int _step;

        protected override void Update()
        {
            _time += Time.UnscaledDeltaTime;
            switch (_step)
            {
                case 0 when _time >= NOTICE_AT:
                    PopupManager.GetMoneyPopup(MONEY_TYPE.COIN, COINS, ok => Log.Info("coin notice: " + ok));
                    _step++;
                    break;
                case 1 when _time >= CONFIRM_AT:
                    PopupManager.OKCancelPopup("buy_drone_slot", ok => Log.Info("slot confirm: " + ok));
                    _step++;
                    break;
                case 2 when _time >= MESSAGE_AT:
                    PopupManager.OKPopup("no_gem", ok => Log.Info("short message: " + ok));
                    _step++;
                    break;
                case 3 when _time >= LOADING_AT:
                    PopupManager.Back(); // the top message goes, as with the back key
                    PopupManager.EnableLoadingUI();
                    _step++;
                    break;
            }
        }
    }
}
