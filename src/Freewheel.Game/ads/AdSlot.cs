namespace Freewheel.Game.Ads;

/// <summary>One ad type of the simulated network: its load, its caching and whether it is on screen.</summary>
public sealed class AdSlot
{
    public AdSlot(int adType, string name)
    {
        AdType = adType;
        Name = name;
    }

    public int AdType { get; }
    public string Name { get; }
    public AdSlotState State { get; internal set; }
    public bool AutoCache { get; internal set; }
    /// <summary>Seconds of real time until the load in progress ends.</summary>
    public float LoadLeft { get; internal set; }
    /// <summary>Show as soon as the load in progress ends (a banner asked for before it was ready).</summary>
    public bool ShowWhenLoaded { get; internal set; }
    /// <summary>The next load fails (a test or the simulation panel asks for it).</summary>
    public bool FailNextLoad { get; internal set; }
    public int LoadsStarted { get; internal set; }
    public int TimesShown { get; internal set; }

    public bool IsLoaded => State is AdSlotState.Loaded or AdSlotState.Showing;
}
