using Engine;

namespace Varnoce;

public sealed partial class SplashOpening
{
    public GameObject? SliderObject;

    /// <summary>The loading bar's fill, 0 to 1.</summary>
    public float BarValue { get; private set; }

    private void SetBar(float value) => BarValue = value;
}
