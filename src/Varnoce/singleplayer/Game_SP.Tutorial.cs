using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

// The learn-to-play tutorial: one scripted four-player game, explained by fourteen popups, with a
// pointing hand on the one card or place the player must tap next.
public partial class Game_SP
{
    /// <summary>How many tutorial popups have been shown (0 to 14).</summary>
    public int learnHowToPlayTextId;

    public Text? learnHowToPlayPopUpText;

    /// <summary>The pointer script: an index in the user's hand, or -1 for the place its position names.</summary>
    public static readonly int[] LearnToPlayPointerScript = [0, 5, 6, -1, 8, -1, -1, 4, -1, 3, -1, -1, 0, 1, 2, -1, 4, -1];

    /// <summary>The pointer positions that mark the discard pile, which then takes a tap.</summary>
    private static readonly int[] PilePositions = [5, 10, 11, 17];

    /// <summary>The pointer positions that mark the own meld area, where the selection is laid.</summary>
    private static readonly int[] MeldAreaPositions = [3, 15];

    /// <summary>What the pointer marks now; none while it is hidden.</summary>
    public GameObject? learnPointerTarget;

    private bool TutorialRunning => learnHowToPlay && !gameOver;

    /// <summary>The card script in the order the cards enter play; each card of either pack.</summary>
    public void AddLearnToPlayCards()
    {
        learnHowToPlayTextId = 0;
        foreach (var (c, n) in LearnToPlayScript) learnHowToPlayCards.Add(new CardInfo(c, n, App.Random.Range(0, 2)));
    }

    // Colour 0 spades, 1 diamonds, 2 clubs, 3 hearts; number 0 is the 2, 12 the ace.
    private static readonly (int, int)[] North = [(1, 12), (0, 5), (2, 11), (0, 11), (1, 1), (2, 4), (0, 12), (0, 6), (1, 7), (3, 8), (3, 12)];
    private static readonly (int, int)[] East = [(1, 1), (3, 7), (0, 3), (2, 6), (3, 8), (3, 6), (2, 7), (0, 8), (1, 9), (3, 10), (2, 11)];
    private static readonly (int, int)[] Local = [(3, 12), (2, 6), (2, 5), (3, 9), (2, 10), (3, 2), (2, 1), (0, 4), (3, 5), (0, 8), (1, 9)];
    private static readonly (int, int)[] West = [(3, 6), (3, 7), (3, 8), (2, 4), (3, 4), (1, 4), (0, 3), (0, 6), (1, 7), (2, 11), (1, 9)];
    private static readonly (int, int)[] EastDraws = [(0, 12), (1, 2), (3, 3), (2, 4)];
    private static readonly (int, int)[] LocalDraws = [(2, 0), (2, 7), (1, 3), (3, 4)];
    private static readonly (int, int)[] WestDraws = [(1, 11), (0, 12), (0, 1), (3, 1)];

    /// <summary>The 87 cards: two first-player draws (the tens tie, then East's ace), the deal, the pots, the first discard and the draws.</summary>
    public static IEnumerable<(int Color, int Number)> LearnToPlayScript
    {
        get
        {
            (int, int)[] draws = [(3, 4), (2, 5), (0, 8), (2, 8), (3, 0), (2, 3), (1, 11), (0, 12)];
            foreach (var card in draws) yield return card;
            // The deal starts with the seat before the starter: North, East, the user, West.
            for (int round = 0; round < 11; round++)
            {
                yield return North[round];
                yield return East[round];
                yield return Local[round];
                yield return West[round];
            }
            for (int k = 0; k < 22; k++) yield return (1, 12);
            yield return (1, 11);
            for (int round = 0; round < 4; round++)
            {
                yield return EastDraws[round];
                yield return LocalDraws[round];
                yield return WestDraws[round];
            }
        }
    }

    /// <summary>The tutorial's next popup after a wait of game seconds.</summary>
    public IEnumerator StartHowToPlay(float time)
    {
        yield return waitForSeconds(time);
        if (TutorialRunning) ShowLearnPopUp();
    }

    public void ShowLearnPopUp()
    {
        if (!learnHowToPlay) return;
        HideLearnPointer();
        learnHowToPlayPopUp?.SetActive(true);
        Mngr_GameUI_SP.CheckAndShowExitRedBorder();
        LearnToPlay_SP.Refresh();
        if (learnHowToPlayPopUpText is not null && learnHowToPlayTextId < LearnToPlay_SP.texts.Length)
            learnHowToPlayPopUpText.text = LearnToPlay_SP.texts[learnHowToPlayTextId];
        learnHowToPlayTextId++;
    }

    /// <summary>The popup's continue control.</summary>
    public void ClickLearnPopUp()
    {
        learnHowToPlayPopUp?.SetActive(false);
        Mngr_GameUI_SP.CheckAndShowExitRedBorder();
        ResumeGameAfterLearnPopUp();
    }

    public void ResumeGameAfterLearnPopUp()
    {
        SetDiscardPileTappable(false);
        HideLearnPointer();
        switch (learnHowToPlayTextId)
        {
            case 1: ShowLearnPopUp(); break;
            case 2: FindWhichPlayerFirst_Start(false, false); break;
            case 3:
                if (firstId == -1) FindWhichPlayerFirst_Start(false, false);
                break;
            case 4:
                if (cardDeckObj is { } deck) ShowLearnPointer(deck, Vector3.Zero, 1f);
                break;
            case 7: StartCoroutine(LearnToPlayNPCAIStart()); break;
            case 14:
                ScreenFade.Fade(gameObject, NW_MultiplayerMenu.instance?.gameObject);
                break;
            case 5 or 6 or (>= 8 and <= 13): NextCardToPress(); break;
        }
    }

    /// <summary>Moves the pointer to the next step of its script.</summary>
    public void NextCardToPress()
    {
        if (cardsPressedCount < 0 || cardsPressedCount >= LearnToPlayPointerScript.Length)
        {
            nextCardToPressId = -1;
            HideLearnPointer();
            return;
        }
        int position = cardsPressedCount;
        nextCardToPressId = LearnToPlayPointerScript[position];
        if (nextCardToPressId >= 0)
        {
            var hand = playerHands[0].cards;
            if (nextCardToPressId < hand.Count && hand[nextCardToPressId].gameObject is { } card) ShowLearnPointer(card, new Vector3(-20, 0, 0), 0.5f);
        }
        else
        {
            if (PilePositions.Contains(position)) SetDiscardPileTappable(true);
            if (LearnPointerPlace(position) is { } place) ShowLearnPointer(place, Vector3.Zero, 1f);
        }
        cardsPressedCount++;
    }

    /// <summary>The place a position of the pointer script marks.</summary>
    private GameObject? LearnPointerPlace(int position) => position switch
    {
        3 or 15 => runSides[0].gameObject,
        6 => cardDeckObj,
        // The third card of the own side's first meld.
        8 => runSides[0].runs.Count > 0 && runSides[0].runs[0].Count > 2 ? runSides[0].runs[0][2].gameObject : null,
        5 or 10 or 11 or 17 => playerHands[DiscardPile].gameObject,
        _ => null,
    };

    private void ShowLearnPointer(GameObject target, Vector3 localPosition, float scale)
    {
        if (handObject is not { } pointer) return;
        pointer.SetParent(target, worldPositionStays: false);
        pointer.transform.localPosition = localPosition;
        pointer.transform.localScale = new Vector3(scale, scale, scale);
        pointer.transform.localEulerAngles = Vector3.Zero;
        pointer.SetAsLastSibling();
        pointer.SetActive(true);
        learnPointerTarget = target;
    }

    private void HideLearnPointer()
    {
        handObject?.SetActive(false);
        learnPointerTarget = null;
    }

    /// <summary>The pointer marks the draw pile: only then does a tutorial tap on it draw.</summary>
    public bool LearnPointerOnDrawPile => handObject is { activeSelf: true } && learnPointerTarget is { } target && target == cardDeckObj;

    private void SetDiscardPileTappable(bool on)
    {
        if (playerHands.Count > DiscardPile && playerHands[DiscardPile].GetComponent<Button>() is { } b) b.interactable = on;
    }

    /// <summary>A tap on the own meld area lays the selection as a new meld while the pointer marks the area.</summary>
    public void OnOwnMeldAreaTap()
    {
        if (!TutorialRunning || whichPlayerTurn != 0) return;
        if (!MeldAreaPositions.Contains(cardsPressedCount - 1) || learnPointerTarget != runSides[0].gameObject) return;
        HideLearnPointer();
        playerHands[0].CheckIfSelectedAreRun(false);
    }

    /// <summary>The scripted turn of the computer seat in turn.</summary>
    public IEnumerator LearnToPlayNPCAIStart()
    {
        const float Wait = 0.5f;
        yield return waitForSeconds(Wait);
        int seat = whichPlayerTurn;
        if (!TutorialRunning || seat == 0) yield break;
        int step = learnHowToPlayTextId;
        if (step <= 4 || seat != 2) GivePlayerCard(seat);
        else OnGarbage(2, false);
        cardDrawn = true;
        yield return waitForSeconds(Wait);
        if (!TutorialRunning || whichPlayerTurn != seat) yield break;
        if (step <= 4)
        {
            LayScripted(seat, [5, 1, 4]);
            DiscardScripted(seat, 0);
        }
        else if (step <= 7)
        {
            if (seat == 2)
            {
                LayScripted(seat, [0, 10, 6, 13]);
                yield return waitForSeconds(Wait);
                if (!TutorialRunning) yield break;
                SelectOnly(seat, 4);
                runSides[0].AddToRun(0, false, seat);
                DiscardScripted(seat, 1);
            }
            else if (seat == 1)
            {
                LayScripted(seat, [5, 4, 3]);
                DiscardScripted(seat, 1);
            }
            else DiscardScripted(seat, 1);
        }
        else DiscardScripted(seat, 0);
    }

    private void SelectOnly(int seat, params int[] positions)
    {
        var hand = playerHands[seat];
        hand.selectedCards = Enumerable.Range(0, hand.cards.Count).Select(positions.Contains).ToList();
    }

    private void LayScripted(int seat, List<int> positions)
    {
        SelectOnly(seat, [.. positions]);
        NewRun(seat % 2 == 0, positions, seat, true, false);
    }

    private void DiscardScripted(int seat, int position)
    {
        SelectOnly(seat, position);
        OnGarbage(seat, false);
    }
}

/// <summary>The fourteen tutorial texts in the current language.</summary>
public static class LearnToPlay_SP
{
    /// <summary>The popups' text keys, in the order the popups open.</summary>
    public static readonly string[] Keys =
    [
        "txtsTutorialPart1", "txtsTutorialPart2", "txtsTutorialPart3", "txtsTutorialPart4", "txtsTutorialPart5",
        "txtsTutorialPart6", "txtsTutorialPart7", "txtsTutorialPart8", "txtsTutorialPart9", "txtsTutorialPart10",
        "txtsTutorialPart11", "txtsTutorialPart12", "txtsTutorialPart13", "txtsTutorialPart14",
    ];

    private static readonly AppLocal<string[]> _texts = new(() => new string[Keys.Length]);

    public static string[] texts => _texts.Value;

    public static void Refresh()
    {
        for (int i = 0; i < texts.Length; i++) texts[i] = LocalizationService.sGetTextByKey(Keys[i]);
    }
}
