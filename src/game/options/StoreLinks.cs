using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Options;

/// <summary>The store links of the About screen; inactive until their addresses are set.</summary>
public sealed class StoreLinks(Component host) : GamePart(host)
{
    /// <summary>Preference keys of the two store addresses; empty (nothing opens) unless configured.</summary>
    public const string StoreDetailsUrlKey = "storeDetailsPageUrl";
    public const string MoreGamesUrlKey = "moreGamesUrl";

    /// <summary>The About screen shows a store button only when its address is configured.</summary>
    public void showConfiguredButtons()
    {
        var prefs = Scene.Services.Prefs;
        Scene.Find(ScenePaths.Screen(SCREEN.About, "BG/RateUsBtn"))?.SetActive(prefs.GetString(StoreDetailsUrlKey, "").Trim() != "");
        Scene.Find(ScenePaths.Screen(SCREEN.About, "BG/MoreGamesBtn"))?.SetActive(prefs.GetString(MoreGamesUrlKey, "").Trim() != "");
    }

    public void RateUs()
    {
        string page = Scene.Services.Prefs.GetString(StoreDetailsUrlKey, "");
        string url = storeDetailsAddress(page, Scene.Services.App.StoreIdentifier);
        if (url != "") Scene.Services.App.OpenUrl(url);
    }

    public void MoreGames()
    {
        string url = Scene.Services.Prefs.GetString(MoreGamesUrlKey, "").Trim();
        if (url != "") Scene.Services.App.OpenUrl(url);
    }

    /// <summary>The store's details page with the application's identifier in its "id" query key; "" without a page.</summary>
    public static string storeDetailsAddress(string page, string appId)
    {
        page = page.Trim();
        if (page == "") return "";
        char join = page.Contains('?') ? '&' : '?';
        return page + join + "id=" + Uri.EscapeDataString(appId);
    }
}
