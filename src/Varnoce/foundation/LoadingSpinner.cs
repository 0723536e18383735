using Engine;

namespace Varnoce;

/// <summary>Turns its object clockwise about the axis facing the viewer.</summary>
public sealed class LoadingSpinner : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float SpinSpeed = 5f;

    protected override void Update()
    {
        var t = transform;
        t.rotationZ -= SpinSpeed * Time.deltaTime;
    }
}
