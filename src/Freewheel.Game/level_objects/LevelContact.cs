using Freewheel.Engine;

namespace Freewheel.Game.LevelObjects;

/// <summary>
/// Which object a contact is with: a collider on a child of a body (the bicycle's frame box) stands for the body's
/// object, which carries the tag.
/// </summary>
public static class LevelContact
{
    public static GameObject ObjectOf(Collider c) => c.AttachedRigidbody?.GameObject ?? c.GameObject;

    public static bool Is(Collider c, string tag) => ObjectOf(c).CompareTag(tag) || c.GameObject.CompareTag(tag);
}
