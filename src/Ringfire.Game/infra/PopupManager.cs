using System.Numerics;
using Ringfire.Engine.Resources;
using Ringfire.Engine.UI;

namespace Ringfire.Game.Infra;

/// <summary>
/// The process-wide popup stack: decides which popup draws above which, answers the back key for the
/// top-most one, shows the loading veil while the game waits and owns the black overlay of screen fades.
/// Popups come from the pools and leave the stack on their own: a popup that was hidden (closed) is dropped
/// on the next frame, so nothing has to tell the manager about closing.
/// </summary>
public sealed class PopupManager : PersistentManager<PopupManager>
{
    public const int FIRST_SORT_INDEX = 1000;

    /// <summary>Added to the order of popups that must draw above every ordinary screen.</summary>
    public const int TOP_SORT_OFFSET = 10000;

    public const string OK_UI = "UI/OkUI";
    public const string OK_CANCEL_UI = "UI/OkCancelUI";
    public const string CHOICE_UI = "UI/ChoiceUI";

    /// <summary>A server out of reach: "Try again" answers OK, "Play offline" answers Cancel.</summary>
    public const string RETRY_UI = "UI/RetryUI";
    public const string GET_COIN_UI = "UI/GetCoinUI";
    public const string GET_GEM_UI = "UI/GetGemUI";
    public const string GET_PARTS_UI = "UI/GetPartsUI";
    public const string SHOP_UI = "UI/ShopUI";
    public const string LOADING_UI = "UI/LoadingUI";
    public const string FADE_UI = "UI/Fade";
    public const string GET_ITEM_SOUND = "Sound/get_item";

    internal static GameObject? _fadeUI;
    internal static GameObject? _loadingUI;
    internal static readonly List<GameObject> _popupList = new();
    internal static int _lastSortIndex = FIRST_SORT_INDEX;

    internal static void ResetStatics()
    {
        _instance = null;
        _fadeUI = null;
        _loadingUI = null;
        _popupList.Clear();
        _lastSortIndex = FIRST_SORT_INDEX;
    }

    public static void Initialize() => EnsureInstance(nameof(PopupManager));

    /// <summary>Number of open popups.</summary>
    public int GetCount() => _popupList.Count;

    // ---- the stack ------------------------------------------------------------------------------------

    /// <summary>Puts a loaded popup on the stack: above everything opened before, and above every
    /// non-top popup when top is set.</summary>
    public static void Popup(GameObject ui, bool top)
    {
        if (!GameObject.IsAlive(ui)) return;
        var canvas = CanvasOf(ui);
        if (canvas != null) canvas.SortingOrder = top ? _lastSortIndex + TOP_SORT_OFFSET : _lastSortIndex;
        _lastSortIndex++;
        // A pooled box handed out again before last frame's sweep saw it hidden is one popup, not two.
        _popupList.Remove(ui);
        _popupList.Add(ui);
        SortList();
    }

    /// <summary>Loads the popup by path from its pool and opens it; none, and nothing shown, when there is no such template.</summary>
    public static GameObject? Popup(string path, bool top)
    {
        var ui = ResourceManager.Load(path);
        if (ui is null) return null;
        Popup(ui, top);
        return ui;
    }

    public static T? Popup<T>(string path) where T : class => Popup<T>(path, false);

    public static T? Popup<T>(string path, bool top) where T : class => Popup(path, top)?.GetComponent<T>();

    protected override void Update() => Sweep();

    // Closed popups (hidden, back in their pool) and destroyed ones leave the list.
    private static void Sweep()
    {
        for (int i = 0; i < _popupList.Count; i++)
        {
            var go = _popupList[i];
            if (!GameObject.IsAlive(go))
            {
                _popupList.RemoveAt(i);
                i = -1;
            }
            else if (!go.ActiveInHierarchy)
            {
                _popupList.RemoveAt(i);
                ResourceManager.Release(go);
                i = -1;
            }
        }
    }

    // Insertion sort: stable, so popups with the same order keep the order they were opened in.
    private static void SortList()
    {
        for (int i = 1; i < _popupList.Count; i++)
        {
            var item = _popupList[i];
            int order = SortOrderOf(item);
            int j = i - 1;
            while (j >= 0 && SortOrderOf(_popupList[j]) > order)
            {
                _popupList[j + 1] = _popupList[j];
                j--;
            }
            _popupList[j + 1] = item;
        }
    }

    private static Canvas? CanvasOf(GameObject go) =>
        GameObject.IsAlive(go) ? go.GetComponent<Canvas>() ?? go.GetComponentInChildren<Canvas>(includeInactive: true) : null;

    private static int SortOrderOf(GameObject go) => CanvasOf(go)?.SortingOrder ?? int.MinValue;

    /// <summary>The back key: true when a popup (or the loading veil) took it; false lets the scene act.</summary>
    public static bool Back()
    {
        if (_popupList.Count == 0) return IsLoading();
        var top = _popupList[^1];
        if (!GameObject.IsAlive(top)) return true;
        // A popup under the loading veil cannot be dismissed.
        if (IsLoading() && SortOrderOf(top) < SortOrderOf(_loadingUI!)) return true;
        var popup = top.GetComponent<PopupBase>();
        if (popup is null) return false;
        popup.Back();
        return true;
    }

    /// <summary>Forwards a touch to the top-most popup: a click to every button under that point.</summary>
    public static void TouchEvent(Vector2 pos)
    {
        if (_popupList.Count == 0) return;
        var top = _popupList[^1];
        var canvas = CanvasOf(top);
        if (canvas is null) return;
        var hits = new List<GameObject>();
        var ui = top.World.Ui;
        ui.RaycastAll(canvas, pos, hits);
        foreach (var hit in hits)
            if (hit.GetComponent<Button>() != null) ui.ExecuteClick(hit);
    }

    /// <summary>Hands every open popup back to its pool and starts the orders again.</summary>
    public static void ResetAll()
    {
        foreach (var go in _popupList.ToArray())
        {
            if (!GameObject.IsAlive(go)) continue;
            Log.Info("Release UI : " + go.Name);
            ResourceManager.Release(go);
        }
        _popupList.Clear();
        _lastSortIndex = FIRST_SORT_INDEX;
    }

    // ---- loading veil ---------------------------------------------------------------------------------

    public static void EnableLoadingUI()
    {
        if (!HasInstance) return;
        if (!GameObject.IsAlive(_loadingUI))
        {
            _loadingUI = MakeOverlay(LOADING_UI);
            if (_loadingUI is null) return;
            _loadingUI.SetActive(false);
        }
        _loadingUI!.SetActive(true);
        var canvas = CanvasOf(_loadingUI);
        if (canvas != null) canvas.SortingOrder = _lastSortIndex + TOP_SORT_OFFSET;
        _lastSortIndex++;
    }

    public static void DisableLoadingUI()
    {
        if (GameObject.IsAlive(_loadingUI)) _loadingUI!.SetActive(false);
    }

    public static bool IsLoading() => GameObject.IsAlive(_loadingUI) && _loadingUI!.ActiveSelf;

    /// <summary>True while any popup is up (a closed one leaves the stack a frame later, so it is checked).</summary>
    public static bool AnyOpen()
    {
        foreach (var go in _popupList)
            if (GameObject.IsAlive(go) && go.ActiveInHierarchy) return true;
        return false;
    }

    // The veil and the fade are made once, straight from the catalog, and live under the manager.
    private static GameObject? MakeOverlay(string path)
    {
        var go = Assets.Instantiate(path);
        if (go is null) return null;
        go.Transform.SetParent(_instance!.Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        return go;
    }

    // ---- message boxes --------------------------------------------------------------------------------

    public static void OKPopup(string msg, PopupCallback? callback) =>
        Popup<OkCancelUI>(OK_UI, true)?.Initialize(msg, callback);

    /// <summary>
    /// A plain notice on top of everything that stays up through scene loads until the player closes it: for
    /// what is said just before a scene changes (an interstitial, a failed save). None when it cannot be shown.
    /// </summary>
    public static OkCancelUI? NoticePopup(string msg, PopupCallback? callback)
    {
        var ui = Popup(OK_UI, true);
        var box = ui?.GetComponent<OkCancelUI>();
        if (box is null) return null;
        GameObject.DontDestroyOnLoad(ui!);
        box.Initialize(msg, callback);
        return box;
    }

    public static void OKCancelPopup(string msg, PopupCallback? callback) =>
        Popup<OkCancelUI>(OK_CANCEL_UI, true)?.Initialize(msg, callback);

    /// <summary>"Not enough ..." for a currency; the popup flag changes nothing.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The named form callers use; the flag changes nothing.")]
    public static void NoMoneyPopup(MONEY_TYPE type, bool popup)
    {
        string? key = type switch
        {
            MONEY_TYPE.COIN => "no_coin",
            MONEY_TYPE.GEM => "no_gem",
            MONEY_TYPE.PARTS => "no_parts",
            _ => null,
        };
        if (key != null) OKPopup(key, _ => { });
    }

    /// <summary>The notice for money received; the caller has already added it. The box opened, or none
    /// when it could not be shown (then the callback never runs).</summary>
    public static OkCancelUI? GetMoneyPopup(MONEY_TYPE type, int value, PopupCallback? callback)
    {
        SoundManager.PlayEffect(GET_ITEM_SOUND, 1f);
        var (key, template) = type switch
        {
            MONEY_TYPE.COIN => ("get_coin", GET_COIN_UI),
            MONEY_TYPE.GEM => ("get_gem", GET_GEM_UI),
            MONEY_TYPE.PARTS => ("get_parts", GET_PARTS_UI),
            _ => ((string?)null, (string?)null),
        };
        if (key is null || template is null) return null;
        var box = Popup<OkCancelUI>(template, true);
        box?.Initialize(StringManager.GetString(key).Replace("[a]", Util.IntToShortStr(value)), callback);
        return box;
    }

    /// <summary>The one shop screen, opened below message boxes; kept once on the stack.</summary>
    public static ShopUI? ShopPopup()
    {
        var shop = ResourceManager.LoadSingle(SHOP_UI);
        if (shop is null) return null;
        if (!shop.ActiveSelf) shop.SetActive(true);
        if (!_popupList.Contains(shop)) Popup(shop, false);
        return shop.GetComponent<ShopUI>();
    }

    // ---- screen fades ---------------------------------------------------------------------------------

    public static void FadeIn(FadeFinishCallback? callback, bool top, float startDelay, float endDelay) =>
        PrepareFade(top)?.SetIn(startDelay, endDelay, callback);

    public static void FadeOut(FadeFinishCallback? callback, bool top, float startDelay, float endDelay) =>
        PrepareFade(top)?.SetOut(startDelay, endDelay, callback);

    private static Fade? PrepareFade(bool top)
    {
        // Fades are asked for during scene changes; the manager is made on demand rather than the fade lost.
        if (!HasInstance) Initialize();
        if (!GameObject.IsAlive(_fadeUI)) _fadeUI = MakeOverlay(FADE_UI);
        if (_fadeUI is null) return null;
        _fadeUI.SetActive(true);
        var canvas = CanvasOf(_fadeUI);
        if (canvas != null) canvas.SortingOrder = top ? _lastSortIndex + TOP_SORT_OFFSET : _lastSortIndex;
        return _fadeUI.GetComponent<Fade>();
    }
}
