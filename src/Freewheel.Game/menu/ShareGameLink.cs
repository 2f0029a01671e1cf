using Freewheel.Engine;
using Freewheel.Engine.Java;
using Freewheel.Game.Host;

namespace Freewheel.Game.Menu;

/// <summary>
/// The menu's link buttons: shares the store link through the platform's send intent (on the desktop it lands on the
/// clipboard), and opens the store page, a more-games page and two in-house pages.
/// </summary>
public class ShareGameLink : Behaviour
{
    public string subject = "";
    public string ShareMessage = "";
    public string MoreLink = "";
    public string InhouseLink = "";
    public string InhouseLink2 = "";

    /// <summary>The store page of this application: the store's details-page prefix and the application identifier.</summary>
    public static string StorePage => StorePageOf(Application.Identifier);

    /// <summary>Another application's page; the identifier is escaped, so it cannot change the address's meaning.</summary>
    public static string StorePageOf(string identifier) =>
        Runtime.Current.Settings.StorePagePrefix + Uri.EscapeDataString(identifier ?? "");

    protected override void OnCreate()
    {
        subject = StorePage;
        ShareMessage = StorePage;
    }

    public void Share()
    {
        try
        {
            using var intentClass = new JavaClass(DesktopHost.IntentClass);
            using var intent = new JavaObject(DesktopHost.IntentClass);
            intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
            intent.Call("setType", "text/plain");
            intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
            intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TITLE"), subject);
            intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), ShareMessage);
            using var player = new JavaClass(DesktopHost.PlayerClass);
            using var activity = player.GetStatic<JavaObject>("currentActivity");
            activity.Call("startActivity", intent);
        }
        catch (JavaException e)
        {
            // Without a platform to share through, the player still hears why nothing happened.
            Log.Warning("Share failed: " + e.Message);
            ScreenNotice.Show("Sharing is not available here");
        }
    }

    public void RateUs() => OpenAndSay(StorePage);
    public void More() => OpenAndSay(MoreLink);
    public void CustomLink(string link) => OpenAndSay(StorePageOf(link));
    public void InHouseLink() => OpenAndSay(InhouseLink);
    public void InHouseLink2() => OpenAndSay(InhouseLink2);

    /// <summary>Opens a link in the browser and tells the player, since the browser may open behind the game.</summary>
    internal static void OpenAndSay(string link)
    {
        bool opened = Application.OpenURL(link);
        ScreenNotice.Show(!opened ? "That link could not be opened"
            : Runtime.Current.Links.OpensBrowser ? "Opened in your web browser"
            : LoggedOnlyNotice);
    }

    public const string LoggedOnlyNotice = "No web browser in this run: the link was only logged";
}
