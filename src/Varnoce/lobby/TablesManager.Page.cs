/*
 * Fills the lobby's slots and keeps them current. Refresh draws the whole page, giving each slot
 * the table listed at its index or else a proposal made by GetTableInfo. OnTableChanged redraws a
 * single slot, found by the table id stored in it, and OnSetNewTableInfo first assigns that id,
 * shifting others if needed, and then redraws through OnTableChanged. JoinTable turns a chair tap
 * into a create or join request that waits for the link. Proposals and counters live in a
 * ScreenState apart from the lobby object, so the static methods must also cope with no lobby
 * being present.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Varnoce;

// The page: listed tables where the registry puts them, proposals in the gaps, one slot redrawn
// when its table changes, a newly seated table given a slot; chair taps; the rule switch.
public partial class TablesManager
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private sealed class ScreenState
    {
        public readonly List<Hashtable> I_HT = new(), P_HT = new();
        /// <summary>
        /// A new dictionary at each read, but around the same two lists, so changes to a list show
        /// through both.
        /// </summary>
        public Dictionary<VariantRules, List<Hashtable>> ByVariant => new() { [VariantRules.Italian] = I_HT, [VariantRules.Qatari] = P_HT };
        public int Players, Matches, Refreshes;
        public string NumActivePlayers = "", Match = "";
    }

    private static readonly AppLocal<ScreenState> _screen = new(() => new ScreenState());

    /// <summary>The proposals of the Italian and of the Qatari rule, one per slot.</summary>
    public static List<Hashtable> I_HT => _screen.Value.I_HT;
    public static List<Hashtable> P_HT => _screen.Value.P_HT;

    public static string txtNumActivePlayers { get => _screen.Value.NumActivePlayers; set => _screen.Value.NumActivePlayers = value; }
    public static string txtMatch { get => _screen.Value.Match; set => _screen.Value.Match = value; }

    /// <summary>How many times the whole page was drawn.</summary>
    public static int Refreshes => _screen.Value.Refreshes;

    /// <summary>The counts the counter shows, as the last list gave them.</summary>
    public static (int Players, int Matches) Counters => (_screen.Value.Players, _screen.Value.Matches);

    /// <summary>
    /// Without a live lobby this is a fresh empty list, so callers can loop over it with no test of
    /// their own.
    /// </summary>
    private static List<Table> Slots => instance is { IsDestroyed: false } t ? t.tables : new List<Table>();

    public static void Refresh()
    {
        // Counted before the lobby check, so calls made while no lobby exists count too.
        _screen.Value.Refreshes++;
        if (instance is not { IsDestroyed: false } lobby) return;
        var view = TLRoomManager.Tables_ToView;
        for (int i = 0; i < lobby.tables.Count; i++)
        {
            // A slot falls back to a proposal when the list is too short, its entry is null, or
            // the set of that id is gone. Passing tablePropsChanged as false keeps an empty table
            // from calling Refresh again.
            if (i < view.Count && view[i] is { } id && TLRoomManager.TLProps.TryGetValue(id, out var set))
                lobby.tables[i].OnSetTableInfo(set, TLRoomManager.V(set, "tableNameServer") ?? id, Chairs(set, false), false, false);
            else
                lobby.OnSetRandomTable(i);
        }
        lobby._prevPage.SetActive(page > 0);
        CheckInviteScreenSeat();
    }

    private static List<string?> Chairs(Hashtable set, bool twoReadsOnly13)
    {
        var chairs = new List<string?> { null, null, null, null };
        // With the flag on, a two-player set counts only player1 and player3, the chairs it is
        // drawn with. A value left in player0 is then ignored and cannot hide that the table has
        // become empty.
        bool two = twoReadsOnly13 && TLRoomManager.V(set, "numberOfPlayers") == "2";
        for (int k = 0; k < 4; k++)
        {
            if (two && k % 2 == 0) continue;
            if (set.ContainsKey("player" + k.ToString(Inv))) chairs[k] = TLRoomManager.V(set, "player" + k.ToString(Inv));
        }
        return chairs;
    }

    // ---- proposals ----

    /// <summary>A table made up on the device for the lobby's rule, with random options.</summary>
    public static Hashtable GetTableInfo()
    {
        var rng = App.Current.Random;
        var rule = VariantRules.FromCode(_GameRule);
        // A chosen size of 2 or 4 is kept; any other setting picks one of the two at random.
        int n = _NumberPlayers switch { 2 => 2, 4 => 4, _ => rng.Range(0, 2) == 0 ? 2 : 4 };
        var choices = rule.PointsToWinChoices;
        // The set carries the choice's index, not its points, because drawing converts the index
        // back to a value.
        int points = choices[rng.Range(0, choices.Count)].Index;
        int turn = rng.Range(0, 4);
        string direct = rule.HasDirectAndMakart ? rng.Range(0, 2).ToString(Inv) : "0";
        string makart = rule.HasDirectAndMakart ? rng.Range(0, 2).ToString(Inv) : "0";
        // Players per side: 4 gives "2/2" in the name, 2 gives "1/1".
        string half = (n / 2).ToString(Inv);
        // Values are strings, as in the sets that V reads. There is no tableNameServer key, and
        // JoinTable takes that absence as the sign of a proposal.
        var t = new Hashtable
        {
            ["tableName"] = LocalizationService.sGetTextByKey(rule.NameTextKey) + " " + half + "/" + half + " ",
            ["numberOfPlayers"] = n.ToString(Inv),
            ["turnTime"] = turn.ToString(Inv),
            ["pointsToWin"] = points.ToString(Inv),
            ["gameRule"] = _GameRule.ToString(Inv),
            ["isDirect"] = direct,
            ["isMakart"] = makart,
        };
        return t;
    }

    /// <summary>New proposals for both rules, then the page drawn again.</summary>
    public void FillHashT()
    {
        I_HT.Clear();
        P_HT.Clear();
        for (int i = 0; i < nTables; i++)
        {
            I_HT.Add(GetTableInfo());
            P_HT.Add(GetTableInfo());
        }
        Refresh();
    }

    public void OnSetRandomTable(int i)
    {
        // Refills here without calling FillHashT, which ends in Refresh; Refresh calls this
        // method, so the two would nest.
        if (I_HT.Count == 0 || P_HT.Count == 0)
        {
            I_HT.Clear();
            P_HT.Clear();
            for (int j = 0; j < nTables; j++)
            {
                I_HT.Add(GetTableInfo());
                P_HT.Add(GetTableInfo());
            }
        }
        var list = _screen.Value.ByVariant[VariantRules.FromCode(_GameRule)];
        // The index wraps, so slot 7 with five proposals shows number 2. The empty room name marks
        // the slot as free, and the null list leaves its chairs empty.
        tables[i].OnSetTableInfo(list[i % list.Count], "", null, false, false);
    }

    // ---- one table ----

    public static bool IsShowingTable(string id) => id.Length > 0 && Slots.Any(t => t._RoomName_Server == id);

    public static void OnTableChanged(string in_tableName, bool in_forceUpdateAvatars)
    {
        // Changes are dropped outside the table list room and for a table whose set is no longer
        // known.
        if (!TLRoomManager._IsInTableListRoom || !TLRoomManager.TLProps.TryGetValue(in_tableName, out var set)) return;
        var slot = Slots.FirstOrDefault(t => t._RoomName_Server == in_tableName);
        // A table without a slot on this page is skipped. Here tablePropsChanged is true, so a
        // table that has lost its last player makes the whole page redraw.
        slot?.OnSetTableInfo(set, TLRoomManager.V(set, "tableNameServer") ?? in_tableName, Chairs(set, true), true, in_forceUpdateAvatars);
    }

    /// <summary>Gives a slot to a table at which a player has just sat; the own table pushes the others down.</summary>
    public static void OnSetNewTableInfo(string in_tableName)
    {
        if (!TLRoomManager._IsInTableListRoom || !TLRoomManager.TLProps.ContainsKey(in_tableName)) return;
        var slots = Slots;
        if (slots.Count == 0) return;
        var moved = new List<string>();
        if (TLRoomManager._IsPlayerSitOnTable && TLRoomManager._PlayerTableName == in_tableName)
        {
            // The wanted slot counts only on the page now shown and within its range; otherwise
            // the table is just redrawn where it already stands, if anywhere.
            if (_DesiredPage != page || _DesiredIdx < 0 || _DesiredIdx >= slots.Count)
            {
                OnTableChanged(in_tableName, false);
                return;
            }
            int target = _DesiredIdx, last = slots.Count - 1;
            // Ids move one slot down, from the end, so each is read before it is overwritten. With
            // A, B, C, D and target 1 the result is A, new, B, C: D leaves the page, and C and B
            // are noted for redrawing. A free target or the last slot needs no shift.
            if (slots[target]._RoomName_Server.Length > 0 && target != last)
                for (int i = last; i > target; i--)
                {
                    string id = slots[i - 1]._RoomName_Server;
                    slots[i]._RoomName_Server = id;
                    if (id.Length > 0 && !moved.Contains(id)) moved.Add(id);
                }
            slots[target]._RoomName_Server = in_tableName;
        }
        else
        {
            // Another player's table takes the first free slot; on a full page it is not shown.
            var free = slots.FirstOrDefault(t => t._RoomName_Server.Length == 0);
            if (free is null) return;
            free._RoomName_Server = in_tableName;
        }
        // Runs after the ids are assigned, because OnTableChanged finds the slot by its id.
        OnTableChanged(in_tableName, false);
        foreach (var id in moved) OnTableChanged(id, false);
    }

    // ---- a chair tap ----

    public void JoinTable(int in_tableIdx, int in_chairIdx)
    {
        // With both managers off, the tap only starts the connection again; no seat request is
        // kept from it.
        if (!TLRoomManager.Enabled && !RLobbyManager.Enabled)
        {
            ShowConnecting();
            RLobbyManager.Enabled = true;
            return;
        }
        // The tap is read now, as the player saw the slot; made before the link can carry a seat
        // request, it waits for the link rather than being lost.
        var slot = tables[in_tableIdx];
        var set = slot._tableProps;
        // Turned into text now, because the request may run later, when the page could have
        // changed.
        string atPage = page.ToString(Inv), atSlot = in_tableIdx.ToString(Inv), chair = in_chairIdx.ToString(Inv);
        if (slot._RoomName_Server.Length == 0 || !set.ContainsKey("tableNameServer"))
        {
            // A proposal exists only on this device, so its options are read from the drawn slot
            // and sent as a new table. They are copied to locals before the lambda, since the slot
            // may be redrawn while the request waits.
            string name = CustomizeTable._CustomTableName_S, rule = _GameRule.ToString(Inv), points = slot._PointsToWinIDx, turn = slot._TurnTime;
            byte players = slot._NumberOfPlayers;
            bool direct = slot._Direct, makart = slot._IsMakart;
            TLRoomManager.SeatWhenLinked(() => TLRoomManager.CreateTable(atPage, atSlot, name, rule, players, points, turn, false, chair, false, true, true,
                direct, makart, null, null, null, null, CONSTS.TableType.NORMAL));
            return;
        }
        TLRoomManager.SeatWhenLinked(() => TLRoomManager.CheckAndJoinTable(ref set, chair, atPage, atSlot, false));
    }

    public static void LeaveCurrentTable()
    {
        // The countdown stops even when the player is not seated; only the leave request depends
        // on a seat.
        CancelCountdown();
        if (TLRoomManager._IsPlayerSitOnTable) TLRoomManager.LeaveTable(TLRoomManager._PlayerTableName);
    }

    /// <summary>Switches the lobby to a rule; while hidden the switch plays no sound.</summary>
    public static void ChangeRules(string in_rule)
    {
        // Text that is not a number selects rule 0. The rule is stored before the lobby check, so
        // it also holds while no lobby exists.
        _GameRule = int.TryParse(in_rule, NumberStyles.Integer, Inv, out int r) ? r : 0;
        if (instance is not { IsDestroyed: false } lobby) return;
        // The toggle named after the rule goes on, the other off.
        var on = CONSTS.GameRuleToInt(lobby.ruleQatari.name) == _GameRule ? lobby.ruleQatari : lobby.ruleItalian;
        var off = on == lobby.ruleQatari ? lobby.ruleItalian : lobby.ruleQatari;
        // Both toggles are set without notifying, so the rule handler runs once, through the
        // direct call below, and not for each toggle.
        on.SetIsOnWithoutNotify(true);
        off.SetIsOnWithoutNotify(false);
        // Settings_Sound is 1 only during the handler call, and the finally block puts 0 back if
        // the lobby is still hidden. A setting that was not 0 is left alone.
        bool silenced = PlayerData.Settings_Sound == 0 && !Enabled;
        if (silenced) PlayerData.Settings_Sound = 1;
        try { lobby.OnRuleValueChanged(on, true); }
        catch (Exception ex) { Debug.LogWarning("ChangeRules: " + ex.Message); }
        finally
        {
            if (silenced && !Enabled) PlayerData.Settings_Sound = 0;
        }
    }

    public static void SetTablesRule(string gameRule) => ChangeRules(gameRule);

    public static void OnTable_Creating() => page = 0;

    /// <summary>The create-table dialog sent its table: while it shows it says so and closes.</summary>
    public static void OnTable_Created()
    {
        if (CustomizeTable.IsActive) CustomizeTable.OnCreatedTable();
    }

    public static void SetNumberOfPlayersMatches(int players, int matches)
    {
        // Stored first, so Counters is right even with no lobby to show it.
        _screen.Value.Players = players;
        _screen.Value.Matches = matches;
        if (instance is not { IsDestroyed: false } lobby) return;
        // No players gives an empty counter; 12 and 3 give the first label with 12, three spaces,
        // then the second label with 3.
        lobby._counter.text = players == 0 ? "" : string.Format(Inv, "{0}{1}{2}{3}{4}", txtNumActivePlayers, players, "   ", txtMatch, matches);
    }

    /// <summary>Puts a downloaded avatar or club icon into every chair drawn for its holder.</summary>
    public static void OnImageLoaded(DownloadImageRequest request, Sprite sprite)
    {
        // Chairs are matched by the player id in the label's name, so a player drawn in several
        // slots is updated in all of them, and a picture arriving after the player left matches
        // nothing.
        foreach (var slot in Slots)
            for (int k = 0; k < 4; k++)
                if (slot._PlayersIds[k].name == request.HolderId)
                {
                    var path = request.IsClub ? Table.Paths.ClubImage : Table.Paths.AvatarImage;
                    if (slot._PlayersAvatar[k].Find(path)?.GetComponent<Engine.UI.Image>() is { } img) img.sprite = sprite;
                }
    }

    public static void ForceRefreshAvatarInView(string in_pId)
    {
        // An empty id stands for the whole page; it must not reach the loop, where it would be
        // compared with the empty labels.
        if (in_pId.Length == 0)
        {
            Refresh();
            return;
        }
        foreach (var slot in Slots)
            for (int k = 0; k < 4; k++)
                if (slot._PlayersAvatar[k].activeSelf && slot._PlayersIds[k].name == in_pId)
                {
                    // Forcing gets past the early return in SetAvatar that skips an unchanged
                    // player. Only the first visible match is redrawn.
                    OnTableChanged(slot._RoomName_Server, true);
                    return;
                }
    }
}
