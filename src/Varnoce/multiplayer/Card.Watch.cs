namespace Varnoce;

public partial class Card
{
    /// <summary>The card's current horizontal scale, as the enlarged-card watchdog reads it; 1 until the card's view scales it.</summary>
    public float scaleX = 1f;
}
