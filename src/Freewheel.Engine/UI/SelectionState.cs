/*
 * Names a selectable's look; Disabled outranks Pressed, and Pressed outranks Highlighted.
 */
namespace Freewheel.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }
