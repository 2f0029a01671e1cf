namespace Freewheel.Engine;

/// <summary>Procedural shapes the UI renderer knows how to draw without a texture.</summary>
public enum SpriteShape
{
    Rect, RoundedRect, Circle, Ring, Star, Arrow, Heart, Coin, Gear, Triangle, Cross, Check, Play, Pause, Lock,
}
