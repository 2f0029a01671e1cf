using Freewheel.Engine;
using Freewheel.Engine.Backends;
using Freewheel.Engine.Persistence;
using Freewheel.Game.Host;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Menu;

/// <summary>The real "MainMenu" scene in a fresh run, with the desktop host answering as asked.</summary>
internal sealed class MenuRig : IInputBackend
{
    public const float Dt = 1f / 60f;

    public Runtime Runtime { get; }
    public DesktopHost.Activity Host { get; }
    /// <summary>Keys held down from now on (the rig is the run's input).</summary>
    public HashSet<Key> Held { get; } = new();

    MenuRig(Runtime rt, DesktopHost.Activity host)
    {
        Runtime = rt;
        Host = host;
    }

    /// <summary>
    /// The menu as a player finds it. The cross-promotion panel covers the menu at the first start of a run; unless
    /// <paramref name="closePromotion"/> is false it is closed as a player would, once its close button shows.
    /// </summary>
    public static MenuRig Start(HostAds ads = HostAds.Off, Action<PrefsStore>? prefs = null, int seed = 1, string? appKey = null,
        bool closePromotion = true, string? dataDir = null, DateTime? now = null)
    {
        var dir = dataDir ?? Directory.CreateTempSubdirectory("freewheel-menu-").FullName;
        var rt = RunBuilder.Game().DataDir(dir).Seed(seed).Create();
        if (now is DateTime at) rt.LocalNow = () => at;
        if (appKey != null) rt.Settings.AdsAppKey = appKey;
        var host = DesktopHost.Install(ads);
        prefs?.Invoke(rt.Prefs);
        var rig = new MenuRig(rt, host);
        CurrentRig.Value = rig;
        rt.InputBackend = rig;
        rt.LoadSceneNow(0);
        rig.Frame();
        if (closePromotion)
        {
            rig.Run(0.6);
            rig.Click("Canvas/MarloAd/Card/Close");
        }
        return rig;
    }

    public void Fill(InputState state)
    {
        foreach (var k in Held) state.SetKey(k, true);
    }

    public void Frame() => Runtime.Frame(Dt);

    public void Run(double seconds)
    {
        double end = Time.UnscaledElapsedPrecise + seconds;
        while (Time.UnscaledElapsedPrecise + 1e-9 < end && !Runtime.QuitRequested) Frame();
    }

    /// <summary>Clicks a button by path, as a script would, and lets the frame run.</summary>
    public void Click(string path)
    {
        Assert.True(EventSystem.Current.ClickPath(path), "could not click " + path);
        Frame();
    }

    public void Send(string obj, string method, object? arg = null)
    {
        Assert.True(Runtime.SendMessageTo(obj, method, arg) > 0, $"nobody took {obj}.{method}");
        Frame();
    }

    /// <summary>Runs until the scene is the named one (a background load takes a few frames).</summary>
    public void RunUntilScene(string name, double maxSeconds = 5)
    {
        double end = Time.UnscaledElapsedPrecise + maxSeconds;
        while (SceneManager.ActiveScene.Name != name && Time.UnscaledElapsedPrecise < end) Frame();
        Assert.Equal(name, SceneManager.ActiveScene.Name);
    }

    public static GameObject Find(string path) => Runtime.Current.FindAnyByName(path) ?? throw new Xunit.Sdk.XunitException("no object " + path);

    public static bool Active(string path) => Find(path).ActiveInHierarchy;

    /// <summary>Every line logged since the rig started (the log itself keeps only the last few hundred).</summary>
    public List<string> Lines { get; } = new();
    // The log's lines reach the rig of the run that wrote them (tests side by side each have their own).
    static readonly AsyncLocal<MenuRig?> CurrentRig = new();
    static MenuRig() => Log.LineWritten += line =>
    {
        if (CurrentRig.Value is { } rig && Runtime.HasCurrent && Runtime.Current == rig.Runtime) rig.Lines.Add(line.Text);
    };
}
