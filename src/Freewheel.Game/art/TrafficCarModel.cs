namespace Freewheel.Game.Art;

/// <summary>The traffic's car models, smallest first.</summary>
public enum TrafficCarModel { Hatchback, Van, Truck, Bus }
