namespace Varnoce;

public abstract partial class TableCard
{
    /// <summary>Time into the card's turn towards its target rotation; 0 starts the turn again.</summary>
    public float rotTimer;
    /// <summary>The face rotation the card turns to: 0 face up, 180 face down.</summary>
    public float newRotationY;
    /// <summary>The rotation in the table's plane the card turns to: 0 upright, 90 sideways (a buraco's mark).</summary>
    public float newRotationZ;

    /// <summary>Sets both target rotations and starts the turn.</summary>
    public void SetNewRotation(float y, float z)
    {
        newRotationY = y;
        newRotationZ = z;
        rotTimer = 0;
    }
}
