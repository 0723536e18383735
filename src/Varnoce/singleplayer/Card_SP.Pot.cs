namespace Varnoce;

public partial class Card_SP
{
    /// <summary>Keeps the card face down until its seat's cards are revealed.</summary>
    public void ForceHide() => _forceHide = true;
}
