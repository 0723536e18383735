using Engine;

namespace Varnoce;

/// <summary>What the offline and the online table screens do alike: the re-layout after the options, the card counters, the empty melds and the avatar slots' reset.</summary>
public static class TableScreen
{
    /// <summary>The own hand laid out, with manual sorting the sort mode set to manual, then the own hand and the discard pile again.</summary>
    public static void RefreshGameSettings(Action layOutOwnHand, Action layOutDiscardPile, Action setManualSorting)
    {
        layOutOwnHand();
        if (UIManager.instance is { manualCardSorting: true }) setManualSorting();
        layOutOwnHand();
        layOutDiscardPile();
    }

    /// <summary>The side seats' card counters (children 1 and 3) show only at a four-player table.</summary>
    public static void Toggle_PlayersCardsCount(GameObject? counts, int numberOfPlayers)
    {
        if (counts is null) return;
        bool four = numberOfPlayers != 2;
        if (counts.childCount > 1) counts.GetChild(1).SetActive(four);
        if (counts.childCount > 3) counts.GetChild(3).SetActive(four);
    }

    /// <summary>Removes the meld holders of both sides that lost all their cards.</summary>
    public static void ClearEmptyRuns(params GameObject?[] sides)
    {
        foreach (var side in sides)
            if (side is not null)
                foreach (var run in side.Children.ToArray())
                    if (run.tag == "Run" && run.childCount == 0) GameObject.Destroy(run);
    }

    /// <summary>An avatar slot back to its start: the default picture, no badge, no club, no computer mark.</summary>
    public static void ResetAvatarSlot(Engine.UI.Image? picture, Sprite? defaultAvatar, params GameObject?[] marks)
    {
        if (picture is not null)
        {
            picture.sprite = defaultAvatar;
            picture.color = Color.white;
        }
        foreach (var mark in marks) mark?.SetActive(false);
    }
}
