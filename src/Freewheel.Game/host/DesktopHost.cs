using Freewheel.Engine;
using Freewheel.Engine.Java;

namespace Freewheel.Game.Host;

/// <summary>
/// The desktop's stand-in for the native host application, reached through the Java bridge as the game reaches the
/// real one: the host activity with its static "instance" and "showAdvertisement", the share intent, and the player
/// class whose current activity starts intents. The host answers the ads-status request with two messages to the ad
/// manager's object, a moment later and on the main thread. Sharing copies the shared text to the clipboard and says
/// so on screen.
/// </summary>
public static class DesktopHost
{
    public const string ActivityClass = "com.zq.velmora.OverrideKoraActivity";
    public const string IntentClass = "android.content.Intent";
    public const string PlayerClass = "com.freewheel.host.GamePlayer";
    /// <summary>The class the current activity is seen as when the host activity is not there.</summary>
    public const string BaseActivityClass = "android.app.Activity";
    public const string AdsStatusRequest = "Ads_Status";
    /// <summary>The scene object the host sends its messages to.</summary>
    public const string AdManagerObject = "KoraAdManager";
    /// <summary>Real seconds between the request and the host's answer.</summary>
    public const float AnswerDelay = 0.2f;

    public const string ActionSend = "android.intent.action.SEND";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraTitle = "android.intent.extra.TITLE";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string SharedNotice = "Store link copied to the clipboard";

    /// <summary>What an intent object holds on the desktop.</summary>
    public sealed class Intent
    {
        public string? Action, Type;
        public Dictionary<string, string?> Extras { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>The host activity's state: how it answers, and what it was asked.</summary>
    public sealed class Activity
    {
        public HostAds Ads { get; init; }
        /// <summary>The back-button flag the host sends with its answer.</summary>
        public string BackButtonFlag { get; init; } = "true";
        public int AdsStatusRequests { get; internal set; }
        public List<Intent> Started { get; } = new();
    }

    /// <summary>The host of the run, or null before <see cref="Install"/>.</summary>
    public static Activity? Current
    {
        get => Runtime.HasCurrent ? Runtime.Current.ExistingState<HostOfRun>()?.Activity : null;
        private set => Runtime.Current.State<HostOfRun>().Activity = value;
    }

    // The host installed for one run.
    sealed class HostOfRun
    {
        public Activity? Activity;
    }

    /// <summary>Puts the host's classes in the bridge for this run (replacing any earlier run's).</summary>
    public static Activity Install(HostAds ads, string backButtonFlag = "true")
    {
        var activity = new Activity { Ads = ads, BackButtonFlag = backButtonFlag };
        Current = activity;
        JavaClassRegistry.Clear();
        JavaClassRegistry.Register(IntentClass, new JavaClassDefinition()
            .Static("ACTION_SEND", ActionSend)
            .Static("EXTRA_SUBJECT", ExtraSubject)
            .Static("EXTRA_TITLE", ExtraTitle)
            .Static("EXTRA_TEXT", ExtraText)
            .Constructor(_ => new Intent())
            .Method("setAction", (self, args) => { ((Intent)self).Action = Arg(args, 0); return self; })
            .Method("setType", (self, args) => { ((Intent)self).Type = Arg(args, 0); return self; })
            .Method("putExtra", (self, args) => { ((Intent)self).Extras[Arg(args, 0) ?? ""] = Arg(args, 1); return self; }));

        var activityClass = ads == HostAds.Absent ? BaseActivityClass : ActivityClass;
        var definition = new JavaClassDefinition()
            .Method("startActivity", (self, args) => { StartActivity((Activity)self, args); return null; });
        if (ads != HostAds.Absent)
        {
            definition
                .Static("instance", () => JavaObject.Wrap(ActivityClass, activity))
                .Method("showAdvertisement", (self, args) => { ShowAdvertisement((Activity)self, Arg(args, 0)); return null; });
        }
        JavaClassRegistry.Register(activityClass, definition);
        JavaClassRegistry.Register(PlayerClass, new JavaClassDefinition()
            .Static("currentActivity", () => JavaObject.Wrap(activityClass, activity)));
        return activity;
    }

    static string? Arg(object?[] args, int i) => i < args.Length ? args[i] as string : null;

    static void ShowAdvertisement(Activity host, string? request)
    {
        if (request != AdsStatusRequest) throw new JavaException($"showAdvertisement: unknown request \"{request}\"");
        host.AdsStatusRequests++;
        if (host.Ads is HostAds.Silent or HostAds.Absent) return;
        var rt = Runtime.Current;
        rt.PostMessage(AdManagerObject, "SetAdvertisement", host.Ads == HostAds.On ? "true" : "false", AnswerDelay);
        rt.PostMessage(AdManagerObject, "SetBackButtonFlag", host.BackButtonFlag, AnswerDelay);
    }

    static void StartActivity(Activity host, object?[] args)
    {
        var intent = (args.Length > 0 ? args[0] as JavaObject : null)?.Instance as Intent
                     ?? throw new JavaException("startActivity needs an intent");
        host.Started.Add(intent);
        if (intent.Action != ActionSend || intent.Type != "text/plain")
            throw new JavaException($"No activity found to handle intent {intent.Action} ({intent.Type})");
        // The desktop has no share sheet: the text goes to the clipboard, where the player can paste it anywhere.
        string text = intent.Extras.TryGetValue(ExtraText, out var t) ? t ?? "" : "";
        Application.CopyToClipboard(text);
        ScreenNotice.Show(SharedNotice);
    }
}
