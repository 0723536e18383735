using Engine;
using Engine.UI;

namespace Varnoce;

public sealed partial class SplashOpening
{
    /// <summary>The loading bar; shows the load progress from 0 to 1.</summary>
    public Slider? slider;

    private GameObject? SliderObject => slider?.gameObject;

    /// <summary>The loading bar's fill, 0 to 1.</summary>
    public float BarValue => slider?.value ?? 0f;

    private void SetBar(float value) { if (slider is not null) slider.value = value; }
}
