using Ringfire.Engine;

namespace Ringfire.Game;

/// <summary>
/// The free gems and the free drone the main panel offers for an advertisement. The shop offers the same
/// two; until its cells exist the lobby runs the processes from here.
/// </summary>
public static class LobbyFreeOffers
{
    /// <summary>Chances of a free drone's grade, in percent of a roll over 0..100: 0.1 % grade 3, 2.9 % grade 2.</summary>
    public const double GRADE3_BELOW = 0.1;
    public const double GRADE2_BELOW = 3;

    /// <summary>Watches an advertisement for the free gems; paid, saved and backed up before the notice shows.</summary>
    public static void FreeGem()
    {
        PlatformManager.ShowRewardAds(earned =>
        {
            if (!earned) return;
            PopupManager.EnableLoadingUI();
            PlatformManager.PushAnalytics.Log("ad_free_gem");
            int gems = UserManager.RewardShopAd();
            LobbyScene.CloudSave(() =>
            {
                PopupManager.GetMoneyPopup(MONEY_TYPE.GEM, gems, null);
                PopupManager.DisableLoadingUI();
            });
        });
    }

    /// <summary>Watches an advertisement for one random drone, within the daily count and the hangar's room.</summary>
    public static void FreeDrone()
    {
        if (UserManager._droneInventory.Count >= UserManager.DRONE_INVENTORY_MAX)
        {
            PopupManager.OKPopup("drone_full", null);
            return;
        }
        if (UserManager._shopDroneAdCount <= 0) return;
        PlatformManager.ShowRewardAds(earned =>
        {
            if (!earned) return;
            PopupManager.EnableLoadingUI();
            PlatformManager.PushAnalytics.Log("ad_free_drone");
            UserManager.UseShopDroneAd();
            var drone = DrawDrone();
            TopUI.CheckDroneNewIcon();
            UserManager.Save(true);
            LobbyScene.CloudSave(() =>
            {
                PopupManager.DisableLoadingUI();
                if (drone != null) PopupManager.Popup<GetDroneUI>(LobbyScene.GET_DRONE_UI, false)?.Initialize(drone, null);
            });
        });
    }

    // 97 % grade 1, 2.9 % grade 2, 0.1 % grade 3, then any drone of that grade.
    private static UserDroneData? DrawDrone()
    {
        var random = World.Current.Random;
        double roll = random.NextDouble() * 100.0;
        int grade = roll < GRADE3_BELOW ? 3 : roll < GRADE2_BELOW ? 2 : 1;
        var list = DataManager.GetDroneList(grade);
        if (list.Count == 0) return null;
        return UserManager.AddNewDroneInventory(list[random.Range(0, list.Count)]._id);
    }
}
