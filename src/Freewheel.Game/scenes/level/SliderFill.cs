using Freewheel.Engine;

namespace Freewheel.Game.Scenes.Level;

/// <summary>Shows a slider's value as the fill of an image (the progress bar), after the frame's updates set it.</summary>
public class SliderFill : Behaviour
{
    public Slider? slider;
    public Image? fill;

    protected override void OnLateUpdate()
    {
        if (slider.IsAlive() && fill.IsAlive()) fill!.FillAmount = slider!.NormalizedValue;
    }
}
