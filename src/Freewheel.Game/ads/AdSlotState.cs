namespace Freewheel.Game.Ads;

/// <summary>Where one ad type stands in the simulated network.</summary>
public enum AdSlotState { Empty, Loading, Loaded, Showing }
