using Ringfire.Engine.Input;
using Ringfire.Engine.Platform;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Tests.Infra;

/// <summary>What a scene does with the back key: asks the popup layer first and notes its answer.</summary>
internal sealed class BackKeyProbe : Component
{
    public readonly List<bool> Answers = new();

    protected override void Update()
    {
        if (Engine.Input.Input.BackPressed) Answers.Add(PopupManager.Back());
    }
}

/// <summary>A popup layer over the game's real templates and texts, with a scene that forwards the back key.</summary>
public abstract class PopupTestBase : GameTestBase
{
    /// <summary>A plain full screen (no message box), for non-top openings.</summary>
    protected const string ScreenPath = "Test/Screen";

    /// <summary>A popup object without a popup component.</summary>
    protected const string BarePath = "Test/Bare";

    internal BackKeyProbe Probe { get; private set; } = null!;

    protected PopupTestBase()
    {
        Host.Boot(world =>
        {
            GameEntry.Register(world);
            world.Catalog.RegisterTemplate(ScreenPath, () =>
            {
                var root = Ringfire.Game.Content.UI.UiKit.PopupRoot("Screen");
                root.GameObject.AddComponent<PopupBase>();
                Ringfire.Game.Content.UI.UiKit.Backdrop(root);
                return root.GameObject;
            });
            world.Catalog.RegisterTemplate(BarePath, () => Ringfire.Game.Content.UI.UiKit.Canvas("Bare").GameObject);
            // The shop screen is built elsewhere; until then a bare stand-in carries its class.
            if (!world.Catalog.HasTemplate(PopupManager.SHOP_UI))
                world.Catalog.RegisterTemplate(PopupManager.SHOP_UI, () =>
                {
                    var root = Ringfire.Game.Content.UI.UiKit.PopupRoot("ShopUI");
                    root.GameObject.AddComponent<ShopUI>();
                    return root.GameObject;
                });
            world.Scenes.Register("Lobby", () => Probe = new GameObject("Scene").AddComponent<BackKeyProbe>());
            world.Scenes.Register("Other", () => Probe = new GameObject("Scene").AddComponent<BackKeyProbe>());
        }, "Lobby");
        ResourceManager.Initialize();
        PopupManager.Initialize();
        SoundManager.Initialize();
        StringManager.SetLanguage(SystemLanguage.English);
        Host.Step();
    }

    protected static IReadOnlyList<GameObject> Stack => PopupManager._popupList;

    protected static int OrderOf(GameObject go) => go.GetComponent<Canvas>()!.SortingOrder;

    protected static OkCancelUI TopBox => Stack[^1].GetComponent<OkCancelUI>()!;

    /// <summary>One full press of the back key: down for a frame, then up, so presses in a row each count.</summary>
    protected void PressBack()
    {
        Host.Input.TapKey(Key.Escape);
        Host.StepFrames(2);
    }

    /// <summary>Clicks the named button of a popup where it is drawn, through the pointer.</summary>
    protected void ClickButton(GameObject popup, string name)
    {
        var button = popup.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name);
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        Host.Input.Click(at.X, at.Y);
        Host.StepFrames(3);
    }

    /// <summary>Steps until the answers list holds count entries (each popup answers once).</summary>
    protected void StepUntilAnswered(List<bool> answers, int count) =>
        Assert.True(Host.StepUntil(() => answers.Count >= count, 120), $"expected {count} answers, got {answers.Count}");
}
