namespace Freewheel.Engine;

/// <summary>One call that reached the recording output.</summary>
public readonly record struct AudioEntry(AudioEntryKind Kind, string Source, string Clip, float Volume, int Frame)
{
    public override string ToString() => $"{Frame}: {Kind} {Source} {Clip} {Volume:0.###}";
}
