using System.Numerics;
using Engine;
using Varnoce.Tests.multiplayer;
using Varnoce.Tests.singleplayer;

namespace Varnoce.Tests.table;

/// <summary>
/// Either table, shown headless with its views, seen only through what both tables share: the
/// same case runs on the offline table and on the online one.
/// </summary>
internal sealed class AnyTable : IDisposable
{
    public const string Offline = "offline", Online = "online";

    public static TheoryData<string> Kinds => new() { Offline, Online };

    private const int Slot5 = 5;

    private readonly TableApp? _offline;
    private readonly OnlineViews? _online;

    public AnyTable(string kind, bool manual = false)
    {
        if (kind == Offline)
        {
            _offline = SortButtonsTests.DealtTable(manual);
        }
        else
        {
            _online = new OnlineViews(manual: manual);
            NW_GeneralSettings.CurvedCards = false;
        }
    }

    public App App => _offline?.App ?? _online!.App;
    public ICardTable Table => (ICardTable?)_offline?.Table ?? _online!.Table;

    /// <summary>The own hand as the sort buttons see it.</summary>
    public IHandView OwnView => (IHandView?)_offline?.Table.playerHands[0] ?? _online!.Own;

    public IReadOnlyList<TableCardView> Own => _offline?.Table.playerHands[0].cards ?? (IReadOnlyList<TableCardView>)_online!.Own.cards;

    public List<bool> Selected => _offline?.Table.playerHands[0].selectedCards ?? _online!.Own.selectedCards;

    public Vector3 SelectDirection => _offline?.Table.playerHands[0].selectDirection ?? _online!.Own.selectDirection;

    public float CardWidth => _offline?.Table.playerHands[0].cardWidth ?? _online!.Own.cardWidth;

    public string Names => string.Join(" ", Own.Select(c => Varnoce.Tests.rules.Cards.Name(c.ToCardInfo())));

    /// <summary>Replaces the own hand with these cards, laid out and come to rest.</summary>
    public void Give(string cards)
    {
        if (_offline is not null) _offline.GiveHand(cards);
        else _online!.Give(0, cards);
    }

    /// <summary>Lays these cards in a first-player slot, which nothing plays from, come to rest; the last one is returned.</summary>
    public TableCardView Slot(string cards)
    {
        if (_online is not null)
        {
            _online.Give(Slot5, cards);
            return _online.Table.playerHands[Slot5].cards[^1];
        }
        foreach (var info in Varnoce.Tests.rules.Cards.List(cards)) _offline!.Table.NewCard(info.color, info.number, info.deckId, Slot5);
        _offline!.Main.Seconds(2f);
        return _offline.Table.playerHands[Slot5].cards[^1];
    }

    /// <summary>What the table announces from now on.</summary>
    public Varnoce.Tests.rules.RecordingEvents Record() =>
        _offline is not null ? Varnoce.Tests.rules.Tables.Record(_offline.Table) : Varnoce.Tests.rules.Tables.Record(_online!.Table);

    /// <summary>Puts a seat in turn, with or without its card drawn.</summary>
    public void Turn(int seat, bool drawn)
    {
        if (_offline is not null) { _offline.Table.whichPlayerTurn = seat; _offline.Table.cardDrawn = drawn; }
        else { _online!.Table.whichPlayerTurn = seat; _online.Table.cardDrawn = drawn; }
    }

    public void TryMeld(bool playerddntClick)
    {
        if (_offline is not null) _offline.Table.playerHands[0].CheckIfSelectedAreRun(playerddntClick);
        else _online!.Own.CheckIfSelectedAreRun(playerddntClick);
    }

    public int MeldsOnOwnSide => _offline?.Table.runSides[0].runs.Count ?? _online!.Table.runSides[0].runs.Count;

    /// <summary>
    /// Drags an own card by its handler's pointer events: pressed, held and moved by
    /// <paramref name="by"/> pixels over <paramref name="seconds"/>, then let go there.
    /// </summary>
    public void Drag(TableCardView card, Vector2 by, float seconds = 1.5f)
    {
        var handler = card.dragHandler!;
        var start = Engine.UI.RectTransformUtility.WorldToScreenPoint(card.rectTransform!, card.rectTransform!.position);
        Engine.UI.PointerEventData At(Vector2 offset) => new(Engine.UI.EventSystem.current) { position = start + offset };
        ((Engine.UI.IBeginDragHandler)handler).OnBeginDrag(At(Vector2.Zero));
        int frames = (int)(seconds * 60);
        for (int i = 1; i <= frames; i++)
        {
            ((Engine.UI.IDragHandler)handler).OnDrag(At(by * Math.Min(1f, 2f * i / frames)));
            App.Step(1f / 60f);
        }
        ((Engine.UI.IEndDragHandler)handler).OnEndDrag(At(by));
        App.Step(1f / 60f);
    }

    public void Select(int i)
    {
        if (_offline is not null) _offline.Table.playerHands[0].SelectCard(i);
        else _online!.Own.SelectCard(i);
    }

    public void Remove(params int[] indexes)
    {
        if (_offline is not null) _offline.Table.playerHands[0].RemoveCards(indexes.ToList());
        else _online!.Own.RemoveCards(indexes.ToList());
    }

    public void Layout(bool userCalled = false) => OwnView.NewCardPositions(userCalled, null, false);

    public void Seconds(float s)
    {
        if (_offline is not null) _offline.Main.Seconds(s);
        else _online!.Main.Seconds(s);
    }

    public void Dispose()
    {
        _offline?.Dispose();
        _online?.Dispose();
    }
}
