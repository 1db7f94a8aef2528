
namespace Ringfire.Game.UI.Lobby;

/// <summary>
/// The shop panel of the lobby: coin packs and drone boxes for gems, free gems and a free drone for
/// advertisements. It asks for the server time when it opens and, while open, refills the daily offers the
/// moment the server's day turns.
/// </summary>
public partial class ShopUI : PopupBase
{
    public const string PATH = "UI/ShopUI";

    public static ShopUI? _instance;

    // The veil is ours until the server time comes back.
    private bool _waitingTime;
    private int _opening;

    internal static void ResetStatics() => _instance = null;

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
    }

    protected override void OnEnable()
    {
        int opening = ++_opening;
        _waitingTime = true;
        PopupManager.EnableLoadingUI();
        ServerManager.LoadTime(() =>
        {
            // An answer for an earlier opening, or after the panel closed, leaves the veil to its owner.
            if (opening != _opening || !_waitingTime) return;
            _waitingTime = false;
            PopupManager.DisableLoadingUI();
        });
    }

    protected override void OnDisable()
    {
        if (!_waitingTime) return;
        _waitingTime = false;
        PopupManager.DisableLoadingUI();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Update()
    {
        if (!PopupManager.IsLoading()) LobbyScene.CheckShopAd();
    }

    /// <summary>True while the panel waits for the server time under the veil.</summary>
    public bool IsWaitingTime => _waitingTime;
}
