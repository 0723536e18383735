namespace Varnoce;

/// <summary>
/// The own hand's two-row state: the player's wish, whether the hand reached 20 cards, and the
/// top row's length under manual sorting. Two rows become possible at 20 cards and stay possible
/// down to 15.
/// </summary>
public sealed class HandRows
{
    private bool _wish;
    private bool _reached20;
    private int _row1Count;

    public bool CanShowAs2Rows(int ownCards)
    {
        if (ownCards >= 20) _reached20 = true;
        if (ownCards >= 20 || (_reached20 && ownCards >= 15)) return true;
        _reached20 = false;
        return false;
    }

    /// <summary>The wish, forgotten as soon as two rows are impossible.</summary>
    public bool ShowAs2Rows(int ownCards)
    {
        _wish = _wish && CanShowAs2Rows(ownCards);
        return _wish;
    }

    public void SetShowAs2Rows(bool value) => _wish = value;

    /// <summary>The whole hand in one row, else the stored length (manual sorting) or half the hand.</summary>
    public int Row1Count(int ownCards, bool manual)
    {
        if (!ShowAs2Rows(ownCards)) return ownCards;
        return manual ? _row1Count : ownCards / 2;
    }

    /// <summary>A top row that is empty or the whole hand ends the two rows.</summary>
    public void SetRow1Count(int value, int ownCards)
    {
        _row1Count = value;
        if (!(value > 0 && value < ownCards)) _wish = false;
    }
}
