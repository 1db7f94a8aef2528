namespace Ringfire.Game;

/// <summary>
/// The shop screen's class. Only declared here so the popup manager can hand it out; the shop issue fills
/// it in (a partial of its own under ui/lobby) and then removes this placeholder.
/// </summary>
public partial class ShopUI : PopupBase
{
}
