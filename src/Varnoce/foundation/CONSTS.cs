/*
 * Gives the rest of the app one vocabulary of shared texts and numbers, plus small stateless
 * conversions between what the options screens select and what the game uses. Most members are
 * compile-time constants; the server links, the placeholder e-mail, the scene checks and the clock
 * are properties worked out on each read, so they follow the current app and need one to be set.
 * The only state kept here is the administrator list and two parsed colours, held in AppLocal
 * caches filled on first use. The converters with their own switch or comparisons answer unknown
 * input with a default, while the points-to-win pair leaves the decision to VariantRules.
 */
using System.Collections.ObjectModel;
using System.Globalization;
using Engine;

namespace Varnoce;

/// <summary>
/// The names, codes, markers and limits that several areas must spell identically, and the
/// conversions between the table options' indexes and their values. Values that differ per
/// installation (the API base URL, the placeholder e-mail, the administrators) come from the
/// app's settings.
/// </summary>
public static class CONSTS
{
    // ---- enumerations and codes ----

    public enum GameState
    {
        /// <summary>
        /// The numbers matter beyond this enum: C_GameState turns them into the texts stored in
        /// table properties, so renumbering a state changes how existing tables are read.
        /// </summary>
        IN_TableList = 0,
        STARTED = 1,
        FINISHED = 2,
        Corrupted = 3,
        Expired = 4,
    }

    /// <summary>The game states as the decimal texts that travel in the table properties.</summary>
    public static class C_GameState
    {
        /// <summary>
        /// Worked out on each read from the enum, so the two cannot drift apart: this gives "0" and
        /// Corrupted gives "3". As properties they cannot serve as case labels.
        /// </summary>
        public static string IN_TableList => Text(GameState.IN_TableList);
        public static string STARTED => Text(GameState.STARTED);
        public static string FINISHED => Text(GameState.FINISHED);
        public static string Corrupted => Text(GameState.Corrupted);
        public static string Expired => Text(GameState.Expired);

        /// <summary>
        /// The cast to int comes first because ToString on the enum itself would give the name,
        /// "STARTED", where the table properties carry "1".
        /// </summary>
        private static string Text(GameState s) => ((int)s).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The default value of this enum is NORMAL, not NON, because NORMAL is 0; a variable that must
    /// start as "no type" has to be set to NON explicitly.
    /// </summary>
    public enum TableType
    {
        NON = -1,
        NORMAL = 0,
        TOURNAMENT = 1,
    }

    /// <summary>
    /// Text forms of the two real table types, "0" and "1"; NON has no text here. They are computed
    /// once when the class is first used, unlike C_GameState, which computes on each read.
    /// </summary>
    public static class TableType_S
    {
        public static readonly string NORMAL = ((int)TableType.NORMAL).ToString(CultureInfo.InvariantCulture);
        public static readonly string TOURNAMENT = ((int)TableType.TOURNAMENT).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The three values must stay distinct and be compared as they are, because
    /// Convert_GameSpeedValueToIdx recognises them with ==. Values such as 1, 2 and 4 are exact in
    /// a float, so that comparison holds.
    /// </summary>
    public static class GamePlaySpeeds
    {
        public const float Low = 1.0f;
        public const float Medium = 2.0f;
        public const float Fast = 4.0f;
    }

    /// <summary>
    /// These codes are what GameRuleToInt returns and what the points-to-win converters hand to
    /// VariantRules.FromCode. Zero is also the fallback for an unknown rule name.
    /// </summary>
    public const int GameRule_Prof = 0;
    public const int GameRule_Ita = 1;

    /// <summary>
    /// The deck sizes differ by four cards between the two rules, 108 against 104, so a size or
    /// loop bound has to be chosen by rule and not shared.
    /// </summary>
    public const int CardsCount_Ita = 108;
    public const int CardsCount_Prof = 104;

    public const int ValidCardsInRun = 3;

    public const int PlayerHandSortBy_234 = 0;
    public const int PlayerHandSortBy_KKK = 1;
    public const int PlayerHandSortBy_432 = 2;

    public const int R_PlayersCount = 10;
    public const int ListViewCount = 10;
    public const int Club_PlayersCount = 7;

    /// <summary>
    /// The code groups from here down to the Hof values each restart at 0, so one number has
    /// several meanings: 1 is ClubNotif_Invite, NotifType_Club and ClubType_Member alike. They are
    /// plain ints, so the compiler will not notice a code from the wrong group.
    /// </summary>
    public const int ClubNotif_General = 0;
    public const int ClubNotif_Invite = 1;
    public const int ClubNotif_Request = 2;

    public const int NotifType_Message = 0;
    public const int NotifType_Club = 1;
    public const int NotifType_Friend = 2;

    public const int ClubType_Leader = 0;
    public const int ClubType_Member = 1;

    public const int StatusType_Friend = 0;
    public const int StatusType_ClubMember = 1;

    public const int StatsType_Self = 0;
    public const int StatsType_Other = 1;

    public const int FromRegister = 0;
    public const int FromLogin = 1;

    public const int C_ToLogin = 0;
    public const int C_ToLobby = 1;

    /// <summary>
    /// Ita comes before Prof in each pair here, the reverse of the GameRule codes, where Prof is 0
    /// and Ita is 1. Adding a GameRule code to Hof_S_Ita or Hof_P_Ita would therefore pick the
    /// other rule's entry.
    /// </summary>
    public const int Hof_S_Ita = 0;
    public const int Hof_S_Prof = 1;
    public const int Hof_P_Ita = 2;
    public const int Hof_P_Prof = 3;

    public const bool TRUE = true;
    public const bool FALSE = false;

    // ---- times, in seconds ----

    public const float SessionTimeout = 15.0f;
    /// <summary>
    /// Ten minutes in this section's unit: 10 x 60 = 600 seconds.
    /// </summary>
    public const float In10mins = 600.0f;

    /// <summary>
    /// These come as min and max pairs, 2 to 4, 3 to 7 and 1.5 to 4 seconds. Keep each min no
    /// greater than its max when tuning them, so that the pair remains a usable range.
    /// </summary>
    public const float BotWaitTime_beforeStart_min = 2.0f;
    public const float BotWaitTime_beforeStart_max = 4.0f;
    public const float BotWaitTime_beforePlaying_min = 3.0f;
    public const float BotWaitTime_beforePlaying_max = 7.0f;
    public const float BotWaitTime_betweenPlays_min = 1.5f;
    public const float BotWaitTime_betweenPlays_max = 4.0f;

    // ---- named numbers ----

    public const int I_N_4 = -4;
    /// <summary>
    /// The name spells the value, with N for a minus sign, so a different number needs a new
    /// constant and not an edit to this one. The series has gaps: there is no I_19, I_21 or I_23,
    /// for example.
    /// </summary>
    public const int I_N_2 = -2;
    public const int I_N_1 = -1;
    public const int I_0 = 0;
    public const int I_1 = 1;
    public const int I_2 = 2;
    public const int I_3 = 3;
    public const int I_4 = 4;
    public const int I_5 = 5;
    public const int I_6 = 6;
    public const int I_7 = 7;
    public const int I_8 = 8;
    public const int I_9 = 9;
    public const int I_10 = 10;
    public const int I_11 = 11;
    public const int I_12 = 12;
    public const int I_13 = 13;
    public const int I_14 = 14;
    public const int I_15 = 15;
    public const int I_16 = 16;
    public const int I_17 = 17;
    public const int I_18 = 18;
    public const int I_20 = 20;
    public const int I_22 = 22;
    public const int I_24 = 24;
    public const int I_25 = 25;
    public const int I_30 = 30;
    public const int I_31 = 31;
    public const int I_43 = 43;
    public const int I_44 = 44;
    public const int I_45 = 45;
    public const int I_50 = 50;
    public const int I_52 = 52;
    public const int I_53 = 53;
    public const int I_60 = 60;
    public const int I_63 = 63;
    public const int I_75 = 75;
    public const int I_90 = 90;
    public const int I_100 = 100;
    public const int I_104 = 104;
    public const int I_108 = 108;
    public const int I_180 = 180;
    public const int I_200 = 200;
    public const int I_270 = 270;
    public const int I_300 = 300;
    public const int I_500 = 500;
    public const int I_1000 = 1000;

    public const float F_N_7 = -7f;
    public const float F_N_5 = -5f;
    public const float F_N_4 = -4f;
    public const float F_N_3 = -3f;
    public const float F_N_2 = -2f;
    public const float F_N_1 = -1f;
    public const float F_0 = 0f;
    /// <summary>
    /// P stands for the decimal point, so F_0P25 is 0.25. Fractions such as 0.1 are not exact in a
    /// float, so a sum that should reach one of them may fail an == test.
    /// </summary>
    public const float F_0P1 = 0.1f;
    public const float F_0P2 = 0.2f;
    public const float F_0P25 = 0.25f;
    public const float F_0P3 = 0.3f;
    public const float F_0P4 = 0.4f;
    public const float F_0P5 = 0.5f;
    public const float F_0P6 = 0.6f;
    public const float F_0P8 = 0.8f;
    public const float F_0P95 = 0.95f;
    public const float F_1 = 1f;
    public const float F_2 = 2f;
    public const float F_3 = 3f;
    public const float F_4 = 4f;
    public const float F_5 = 5f;
    /// <summary>
    /// Here the digits after P are written apart: the value is 5.01, not 5.1.
    /// </summary>
    public const float F_5_P_0_1 = 5.01f;
    public const float F_8 = 8f;
    public const float F_10 = 10f;
    public const float F_15 = 15f;
    public const float F_20 = 20f;
    public const float F_100 = 100f;
    public const float F_200 = 200f;
    public const float F_300 = 300f;
    public const float F_1000 = 1000f;
    public const float F_3600 = 3600f;

    // ---- characters and short texts ----

    public const string CardInfo_Splitter = ";";
    /// <summary>
    /// A piece of text split on one of these must not contain it. The run splitter is also the
    /// minus sign, so splitting "-1" on it gives an empty piece and "1". The same characters are
    /// repeated below as C_Simicolon, C_StraightSplitter and S_Minus, which must change together
    /// with these.
    /// </summary>
    public const string Cards_Splitter = "|";
    public const string Runs_Splitter = "-";

    /// <summary>
    /// The constants in this run are chars, while the S_ forms below are strings. The C_ prefix
    /// alone does not tell the type: C_ToLogin is an int and C_Notif a string.
    /// </summary>
    public const char C_Space = ' ';
    public const char C_c = 'c';
    public const char C_i = 'i';
    public const char C_t = 't';
    public const char C_l = 'l';
    public const char C_Colon = ':';
    public const char C_Simicolon = ';';
    public const char C_StraightSplitter = '|';
    public const char C_Comma = ',';

    public const string S_Empty = "";
    public const string S_N_1 = "-1";
    public const string S_0 = "0";
    public const string S_1 = "1";
    public const string S_2 = "2";
    public const string S_3 = "3";
    public const string S_4 = "4";
    public const string S_5 = "5";
    public const string S_Comma = ",";
    public const string S_Exclamation = "!";
    /// <summary>
    /// As a numeric format, "00" pads to at least two digits and never cuts: 7 becomes "07" and 123
    /// stays "123".
    /// </summary>
    public const string S_TwoDigits = "00";
    public const string S_Colon = ":";
    public const string S_Slash = "/";
    public const string S_Plus = "+";
    public const string S_Minus = "-";
    public const string S_Percent = "%";
    public const string S_StraightSplitter = "|";
    public const string S_EqualSign = "=";
    public const string S_c = "c";
    public const string S_i = "i";
    public const string S_m = "m";

    public const string SYSTEM_playerId = "0";

    /// <summary>
    /// Ranked is the zero value and friendly the one. Both are texts, so a property holding the int
    /// 0 would not equal RPValue_Ranked.
    /// </summary>
    public const string RPValue_Ranked = "0";
    public const string RPValue_Friendly = "1";

    // ---- formats and rich-text pieces ----

    public const string S_GameClockNumberFormat = "00";
    /// <summary>
    /// HH is the 24-hour clock and mm the minutes; capital MM would be the month. The colon stands
    /// for the culture's time separator, so only a fixed culture such as the invariant one
    /// guarantees a literal ":".
    /// </summary>
    public const string S_ShortTimeFormat = "HH:mm";
    /// <summary>
    /// MMM is the culture's short month name and "/" its date separator, so the result changes with
    /// the culture passed. Parsing needs the same culture that wrote the text.
    /// </summary>
    public const string REGISTERDATE_FORMAT = "dd/MMM/yyyy";
    /// <summary>
    /// Has the same 2-3-4 shape as REGISTERDATE_FORMAT, but it is not a date and will not parse
    /// with that format.
    /// </summary>
    public const string REGISTERDATE_DEFAULT = "--/---/----";
    /// <summary>
    /// The opening tag is built in pieces: colorTag, a colour, htmlEndTag, then the text and
    /// colorEndTag, as in "&lt;color=#FFC300FF&gt;12&lt;/color&gt;". Leaving out htmlEndTag leaves
    /// the opening tag unclosed.
    /// </summary>
    public const string colorTag = "<color=";
    public const string colorEndTag = "</color>";
    public const string htmlEndTag = ">";
    public const string newLine = "\n";

    // ---- text keys ----

    public const string AdminChatBanMessage = "txtAdminChatBanMessage";
    public const string AdminAccessBanMessage = "txtAccountHasBeenBanned";

    // ---- REST addresses ----

    /// <summary>The API base URL, an absolute HTTPS address ending in "/".</summary>
    public static string liveServerLink2 => App.Current.Settings.ApiBaseUrl;
    /// <summary>
    /// Returns the same setting as liveServerLink2, and every link below is built on this one. The
    /// links are joined by plain concatenation, so the base must end in "/" or its last segment
    /// would run into "players" or "messages".
    /// </summary>
    public static string serverLink2 => App.Current.Settings.ApiBaseUrl;

    /// <summary>
    /// A pattern for string.Format, not a finished address: {0} and the following numbers are
    /// filled by position. Format inserts its arguments unchanged, so a value holding "/" or "?"
    /// would alter the path unless it is escaped first.
    /// </summary>
    public static string link_getFriends => serverLink2 + "players/friends/list.json/{0}";
    public static string link_sendMessage => serverLink2 + "messages/createMessage/{0}/{1}/{2}";
    public static string link_getMessagesByConversationId => serverLink2 + "messages/messagesListByConversationId/{0}";
    /// <summary>
    /// This link has no placeholders, like link_setConversationAsRead and link_getPlayerByName, so
    /// string.Format would silently ignore any values passed to it; they have to travel outside the
    /// path.
    /// </summary>
    public static string link_getMessagesByPlayersIds => serverLink2 + "messages/getMessagesByPlayersIds";
    public static string link_getContacts => serverLink2 + "messages/contactsList/{0}/{1}";
    public static string link_deletContact => serverLink2 + "messages/deleteConversationsByConversationsId/{0}/{1}";
    public static string link_setConversationAsRead => serverLink2 + "messages/setConversationAsRead";
    public static string link_sendClubMessage => serverLink2 + "messages/createClubMessage/{0}/{1}";
    public static string link_getClubMessages => serverLink2 + "messages/messagesListByClubId/{0}/{1}";
    /// <summary>
    /// The path's spelling is part of the request, so keep it letter for letter even if the
    /// property is renamed.
    /// </summary>
    public static string link_getMessageAndFriendRequestNotifictions => serverLink2 + "players/getMessageAndFriendRequestNotifictions/{0}";
    public static string link_resetLastMessageNotificationDateTime => serverLink2 + "players/resetLastMessageNotificationDateTime/{0}";
    public static string link_resetLastMessageOpenedDateTime => serverLink2 + "players/resetLastMessageOpenedDateTime/{0}";
    public static string link_resetLastFriendRequestNotificationDateTime => serverLink2 + "players/resetLastFriendRequestNotificationDateTime/{0}";
    public static string link_resetLastFriendRequestOpenedDateTime => serverLink2 + "players/resetLastFriendRequestOpenedDateTime/{0}";
    public static string link_setApplicationOnMaintenance => serverLink2 + "players/setApplicationVersionOnMaintenance/{0}";
    public static string link_getBackgroundActionsFromAdmin => serverLink2 + "players/getBackgroundActionsFromAdmin/{0}/{1}";
    public static string link_getPlayerByName => serverLink2 + "players/getPlayerByName";
    /// <summary>
    /// Takes four values by position. Passing fewer to string.Format throws a FormatException, and
    /// swapping two of them goes unnoticed.
    /// </summary>
    public static string link_getRankings => serverLink2 + "players/getRankings/{0}/{1}/{2}/{3}";

    /// <summary>Path of a built-in avatar image under the API base URL, followed by its code.</summary>
    public const string default_avatar_path = "players/getDefault/";

    /// <summary>The placeholder e-mail address of accounts without one.</summary>
    public static string Default_EmailAddress => App.Current.Settings.DefaultEmailAddress;

    // ---- room-property keys ----

    public const string RPKey_TableName = "tableName";
    public const string RPKey_TableNameServer = "tableNameServer";
    public const string RPKey_GameRules = "gameRule";
    public const string RPKey_PointsToWin = "pointsToWin";
    public const string RPKey_TurnTime = "turnTime";
    public const string RPKey_nPlayers = "numberOfPlayers";
    public const string RPKey_GameState = "gameState";
    public const string RPKey_StateChangedTime = "stateChangedTime";
    public const string RPKey_Reserved = "reserved";
    public const string RPKey_TablePswrd = "password";
    public const string RPKey_ChatOn = "chatOn";
    public const string RPKey_Direct = "isDirect";
    public const string RPKey_Makart = "isMakart";
    public const string RPKey_card = "cardsFrontImage";
    public const string RPKey_cardDeck = "cardsBackgroundImage";
    public const string RPKey_TableDBID = "dbTid";
    /// <summary>
    /// The text, not the constant's name, is the key in the properties. Changing it cuts this
    /// client off from tables and clients that still use the old text.
    /// </summary>
    public const string RPKey_TableType = "tt";
    public const string RPKey_GameId = "gameId";
    public const string RPKey_DeskId = "deskId";

    public const string S_player = "player";
    /// <summary>
    /// RPKey_ip and S_ip are two names for one text, as are RPKey_PlayerAvatar and S_avatar_url.
    /// Change both of a pair together, or one half of the code will miss what the other half wrote.
    /// </summary>
    public const string RPKey_ip = "ip";
    public const string S_ip = "ip";
    public const string S_player_name = "player_name";
    public const string RPKey_PlayerAvatar = "avatar_url";
    public const string S_avatar_url = "avatar_url";
    public const string RPKey_PlayerPoints = "player_points";
    public const string RPKey_PlayerClubId = "player_club_id";
    public const string RPKey_PlayerClubName = "player_club_name";
    public const string RPKey_PlayerClubIcon = "player_club_icon";
    public const string RPKey_PlayerAlarm = "pa";
    public const string RPKey_PLeft = "l";

    /// <summary>
    /// The numbered keys are the base text plus an index from 0 to 3, so S_player + "2" equals
    /// S_player2. The base constants above and these must keep the same stem.
    /// </summary>
    public const string S_player0 = "player0";
    public const string S_player1 = "player1";
    public const string S_player2 = "player2";
    public const string S_player3 = "player3";
    public const string S_player_name0 = "player_name0";
    public const string S_player_name1 = "player_name1";
    public const string S_player_name2 = "player_name2";
    public const string S_player_name3 = "player_name3";
    public const string S_ip0 = "ip0";
    public const string S_ip1 = "ip1";
    public const string S_ip2 = "ip2";
    public const string S_ip3 = "ip3";

    /// <summary>
    /// Position i holds the key ending in i, so SA_player[2] is "player2" and an index of 4 throws.
    /// The read-only wrapper keeps callers from replacing a shared key.
    /// </summary>
    public static readonly ReadOnlyCollection<string> SA_player = Array.AsReadOnly(new[] { S_player0, S_player1, S_player2, S_player3 });
    public static readonly ReadOnlyCollection<string> SA_player_name = Array.AsReadOnly(new[] { S_player_name0, S_player_name1, S_player_name2, S_player_name3 });
    public static readonly ReadOnlyCollection<string> SA_ip = Array.AsReadOnly(new[] { S_ip0, S_ip1, S_ip2, S_ip3 });
    public static readonly ReadOnlyCollection<string> SA_P = Array.AsReadOnly(new[] { "P0", "P1", "P2", "P3" });

    /// <summary>
    /// The texts from here to RPKey_ControlledCount's neighbour PPKey_ControlledCount all differ,
    /// because two values under one key in the same set would overwrite each other. Some are close,
    /// such as "PTT" and "PTTB" or "D" and "DId", so check a new key against the whole group.
    /// </summary>
    public const string RPKey_Command = "Cmd";
    public const string RPKey_Content = "Cnt";
    public const string RPKey_MoveId = "mId";
    public const string RPKey_RoundId = "rId";
    public const string RPKey_PlayerInTurn = "PNT";
    public const string RPKey_PlayerHand = "PH";
    public const string RPKey_Deck = "D";
    public const string RPKey_Garbage = "G";
    public const string RPKey_Pot = "Pt";
    public const string RPKey_RunSide = "RS";
    public const string RPKey_CardDrawn = "CD";
    public const string RPKey_DealerId = "DId";
    public const string RPKey_lastPlayerIdx = "LPIdx";
    public const string RPKey_Dealing = "Ding";
    public const string RPKey_LastCardFromGarbage = "LCG";
    public const string RPKey_LastDiscardTime = "LDT";
    public const string RPKey_LastRoundScore = "LRS";
    public const string RPKey_RoundOver = "RO";
    public const string RPKey_SetGameScore = "SetGameScore";
    public const string RPKey_WonTeamId = "WonTeamId";
    public const string RPKey_team1Score = "team1Score";
    public const string RPKey_team2Score = "team2Score";
    public const string RPKey_PotTaken = "PTT";
    public const string RPKey_PotTakenBy = "PTTB";
    public const string RPKey_ForceHideCards = "FHC";
    public const string PPKey_ControlledCount = "pcc";

    public const string Sedia = "sedia";
    public const string S_desiredPage = "desiredPage";
    public const string S_desiredTableIdx = "desiredTableIdx";
    public const string channel_tableList = "tableList";

    // ---- relay actions and club events ----

    public const string SocketAction_addfriend = "addfriend";
    /// <summary>
    /// Letter case is irregular across these actions, "addfriend" beside "getFriends" and
    /// "ChatBan", and == and switch compare case exactly. Use the constants instead of retyping the
    /// texts.
    /// </summary>
    public const string SocketAction_getfriend = "getFriends";
    public const string SocketAction_addedToblacklist = "addedToblacklist";
    public const string SocketAction_removedFromBlacklist = "removedFromBlacklist";
    public const string SocketAction_sendmessage = "sendMessage";
    public const string SocketAction_getClubs = "getClubs";
    public const string SocketAction_clubModified = "clubModified";
    public const string SocketAction_chatBan = "ChatBan";
    public const string SocketAction_AccessBan = "AccessBan";
    public const string SocketAction_gameExpired = "gameExpired";
    public const string SocketAction_tableInvite = "tableInvite";
    public const string SocketAction_gameAlarm = "gameAlarm";
    public const string SocketAction_gameRefresh = "gameRefresh";
    public const string SocketAction_GameMove = "GameMove";

    public const string clubModification_InformationChanged = "InformationChanged";
    public const string clubModification_MemberRankChanged = "MemberRankChanged";
    public const string clubModification_LeaderChanged = "LeaderChanged";
    public const string clubModification_MemberKicked = "MemberKicked";
    public const string clubModification_MemberLeft = "MemberLeft";
    public const string clubModification_playerJoined = "playerJoined";
    // The back end spells this event without its final "t"; both ends must agree.
    public const string clubModification_playerSentJoinRequest = "playerSentJoinReques";
    public const string clubModification_playerInvited = "playerInvited";
    public const string clubModification_playerJoinCancelled = "playerJoinCancelled";
    public const string clubModification_Deleted = "Deleted";

    // ---- in-band markers and command codes ----

    public const string sendInvite = "->*@*invReq*@*<-";
    /// <summary>
    /// The whole string is the marker, including the "-&gt;*@*" and "*@*&lt;-" around the inner
    /// word, so comparing with "invResp" alone would not match.
    /// </summary>
    public const string sendResponse = "->*@*invResp*@*<-";
    public const string sendMsgDelCmd = "->*@*msgDel*@*<-";
    public const string PCPMPs_GCMD_NewGameClicked = "->*@*newGame*@*<-";
    public const string PCPMPs_GCMD_GameExpired = "->*@*GameExpired*@*<-";
    public const string PCPMPs_CMD_ClubLevelUp = "->*@*cLvlUp*@*<-";
    public const string PCPMPs_CMD_ObjectiveDone = "->*@*objReached*@*<-";
    public const string PCPMPs_CMD_ChatInappropriate = "->*@*chatInappropriate*@*<-";

    /// <summary>
    /// These codes are bare texts without the wrapper used above. "4" and "5" also equal S_4 and
    /// S_5, so they only have meaning where a command code is expected.
    /// </summary>
    public const string PCPMPs_GCMD_OnControlled = "4";
    public const string PCPMPs_GCMD_OnLive = "5";
    public const string PCPMPs_Content = "C";
    public const string PCPMPs_CMD_GetNotifications = "n";

    public const string friendrequest_Unique_Code = "FR_IN_";
    public const string friend_request_received_Code = "receivedfr_fromrequestee";
    public const string friend_request_sent_Code = "sentfr_toplayer";
    public const string accept_friend_request_code = "accept_friend_request";
    public const string decline_friend_request_code = "decline_friend_request";
    public const string cancel_friend_request_code = "cancel_friend_request";
    /// <summary>
    /// This and friend_accepted differ only in the first letter's case, so a comparison that
    /// ignores case would treat the two as one.
    /// </summary>
    public const string friend_Confirmed = "Accepted";
    public const string friend_accepted = "accepted";
    public const string autoaddfriendMessage = "autoaddfriendMessage";

    public const string AddFriend = "AddFriend";
    public const string FriendRequestSent = "FriendRequestSent";
    /// <summary>
    /// Begins with a capital, unlike SocketAction_sendmessage, whose text is "sendMessage"; the two
    /// are not interchangeable.
    /// </summary>
    public const string _SendMessage = "SendMessage";
    public const string RemoveFriend = "RemoveFriend";
    public const string Respond = "Respond";
    public const string BlockPlayer = "BlockPlayer";
    public const string UnBlockPlayer = "UnBlockPlayer";
    public const string ReportPlayer = "ReportPlayer";
    public const string ClubInfo = "ClubInfo";
    public const string ClubSendJoin = "ClubSendJoin";
    public const string ClubRemove = "ClubRemove";

    /// <summary>
    /// This text is also the ending of the three that follow, so a Contains or EndsWith test for it
    /// matches all four. Compare for equality, or test the longer ones first.
    /// </summary>
    public const string C_Notif = "c_notif";
    public const string C_Notif_Gen = "GC_c_notif";
    public const string C_Notif_Invite = "I_c_notif";
    public const string C_Notif_Request = "R_c_notif";

    // ---- record and reply field names ----

    public const string S_id = "id";
    public const string S_player_id = "player_id";
    public const string S_player_rank = "player_rank";
    public const string S_m_points = "m_points";
    public const string S_club = "club";
    public const string S_clubId = "clubId";
    public const string S_clubName = "clubName";
    public const string S_club_leveled_up = "club_leveled_up";
    public const string S_player_receiver = "player_receiver";
    public const string S_player_sender = "player_sender";
    public const string S_is_read = "is_read";
    public const string S_success = "success";
    public const string S_result = "result";
    public const string S_ok = "ok";
    public const string S_ko = "ko";
    public const string S_utc = "utc";
    public const string S_tag = "tag";
    public const string S_login = "login";
    public const string ITA_Score = "ITA_Score";
    public const string QAR_Score = "QAR_Score";
    public const string S_GEN = "general";
    public const string S_pro = "pro";
    public const string S_ita = "ita";
    /// <summary>
    /// Same text as S_ita, so the two must change together.
    /// </summary>
    public const string _ita = "ita";
    public const string _qat = "qat";

    /// <summary>
    /// These four are read-only fields and not constants, so they cannot be used as case labels or
    /// default parameter values.
    /// </summary>
    public static readonly string S_facebook = "facebook";
    public static readonly string S_googleAccount = "googleAccount";
    public static readonly string S_pf_email = "pf_email";
    public static readonly string S_displayName = "displayName";

    // ---- options record keys ----

    public const string GenS_S = "GenS_S";
    public const string GenS_Dim = "GenS_Dim";
    public const string GenS_MS = "GenS_MS";
    public const string GenS_GS = "GenS_GS";
    public const string GenS_T = "GenS_T";
    /// <summary>
    /// The stored key is "GenS_CC", shorter than the constant's name. Options saved under the old
    /// text would no longer be found if it changed.
    /// </summary>
    public const string GenS_CurvedCards = "GenS_CC";
    public const string GenS_L = "GenS_L";
    public const string CRTBL_CardFont = "CRTBL_CF";
    public const string CRTBL_CardBack = "CRTBL_CB";

    // ---- scene object names and paths ----

    public const string AIH_Messages = "Messages";
    /// <summary>
    /// The four AIH_ texts match the screen names in the switch of BatteryLevel.RepositionGoOn,
    /// which spells them out itself. If one changes only here, passing it there falls to the
    /// default case and the bar gets the default position and a scale of 1.35.
    /// </summary>
    public const string AIH_Global = "Global Chat";
    public const string AIH_Gameplay = "Gameplay";
    public const string AIH_tableListIphonex = "Table iPhoneX";
    public const string NameBG = "NameBG";
    public const string PBadge = "PBadge";
    public const string Club = "Club";
    /// <summary>
    /// Ends in "/" so that a child's name can be appended directly: loc + img gives
    /// "Avatar_TableList/img".
    /// </summary>
    public const string loc = "Avatar_TableList/";
    public const string img = "img";
    public const string lvl = "lvl";
    public const string AvatarImage = "AvatarImage";
    public const string AvatarFrame = "AvatarFrame";
    public const string hof_badge = "hof_badge";
    public const string PlayerName = "PlayerName";
    public const string Image = "Image";

    // ---- object-pool tags and names ----

    public const string Pool_PrefabConvo = "pool_prefabConvo";
    public const string Pool_PrefabMsg = "pool_prefabMsg";
    public const string Pool_PrefabSearchpm = "pool_prefabSearchpm";
    public const string PooledPrefab = "pooledPrefab";

    // ---- administrators ----

    private static readonly AppLocal<List<string>> _adminIds = new(() => new List<string>(App.Current.Settings.AdminIds));

    /// <summary>Administrator player ids (decimal texts), loaded once from the settings.</summary>
    public static List<string> AdminIds => _adminIds.Value;

    // ---- colours ----

    private const string GoldColorHtml = "#FFC300FF";
    /// <summary>
    /// Two hex digits each for red, green, blue and alpha: 34, 42, 64 and FF are 52, 66, 100 and
    /// 255, an opaque colour.
    /// </summary>
    private const string BlueColorHtml = "#344264FF";

    /// <summary>
    /// Black doubles as the "not parsed yet" mark, so neither colour text may itself be black, or
    /// it would be parsed again on every read.
    /// </summary>
    private static readonly AppLocal<Color> _goldColor = new(() => Color.black);
    private static readonly AppLocal<Color> _blueColor = new(() => Color.black);

    /// <summary>The table's gold score colour; parsed on the first read that finds the cache still black.</summary>
    public static Color GoldColor => CachedColor(_goldColor, GoldColorHtml);

    /// <summary>The table's blue score colour; parsed on the first read that finds the cache still black.</summary>
    public static Color BlueColor => CachedColor(_blueColor, BlueColorHtml);

    /// <summary>
    /// Parses only while the cache is black, then stores and returns the result, so later reads
    /// skip the parsing. If the text cannot be parsed, the cache stays black, the caller gets
    /// black, and the next read tries again.
    /// </summary>
    private static Color CachedColor(AppLocal<Color> cache, string html)
    {
        if (cache.Value == Color.black && HtmlColor.TryParse(html, out var parsed)) cache.Value = parsed;
        return cache.Value;
    }

    // ---- option converters ----

    /// <summary>The points of a points-to-win toggle under the rule code; the variant's own choices.</summary>
    public static int PointsToWinIndexToValue(int id, int GameRules) => VariantRules.FromCode(GameRules).PointsToWinOf(id);

    /// <summary>The points-to-win toggle of the points under the rule code; the variant's own choices.</summary>
    public static int PointsToWinValueToIndex(int value, int GameRules) => VariantRules.FromCode(GameRules).PointsToWinChoiceOf(value);

    /// <summary>
    /// Takes and returns text, so the result must be parsed before it goes to RoundTimeToString:
    /// "30" gives "2", and 2 gives "30" back. The match is exact; null, "030" or an unlisted time
    /// gives "0", the 60-second choice.
    /// </summary>
    public static string RoundTimeToIndex(string? seconds) => seconds switch
    {
        "60" => "0",
        "45" => "1",
        "30" => "2",
        "15" => "3",
        _ => "0",
    };

    /// <summary>
    /// Index 0 has no line of its own: it shares the default with negative and too-large indexes,
    /// which all give "60". This agrees with the fallback of RoundTimeToIndex.
    /// </summary>
    public static string RoundTimeToString(int index) => index switch
    {
        1 => "45",
        2 => "30",
        3 => "15",
        _ => "60",
    };

    /// <summary>
    /// The match is case-sensitive, so "italian" is unknown and, like null, gives GameRule_Prof.
    /// </summary>
    public static int GameRuleToInt(string? rule) => rule switch
    {
        "Qatari" => GameRule_Prof,
        "Italian" => GameRule_Ita,
        _ => GameRule_Prof,
    };

    /// <summary>
    /// An index outside 0 to 2 gives Medium, the same middle choice the reverse conversion falls
    /// back to: 7 becomes 2.0, which converts back to 1.
    /// </summary>
    public static float Convert_GameSpeedIdxToValue(int index) => index switch
    {
        0 => GamePlaySpeeds.Low,
        1 => GamePlaySpeeds.Medium,
        2 => GamePlaySpeeds.Fast,
        _ => GamePlaySpeeds.Medium,
    };

    /// <summary>
    /// Recognises only the exact Low and Fast values and does not round to the nearest speed: 4.0
    /// gives 2, but 3.9 gives 1, as do Medium and any other value.
    /// </summary>
    public static int Convert_GameSpeedValueToIdx(float value)
    {
        if (value == GamePlaySpeeds.Low) return 0;
        if (value == GamePlaySpeeds.Fast) return 2;
        return 1;
    }

    // ---- scenes ----

    /// <summary>The first scene of the build (the splash) is active.</summary>
    public static bool _IsInScene_Splash => App.Current.Scenes.ActiveSceneIndex == 0;

    /// <summary>The second scene of the build ("main") is active.</summary>
    public static bool _IsInScene_Main => App.Current.Scenes.ActiveSceneIndex == 1;

    // ---- UTC clock readings ----

    /// <summary>Whole seconds since 1970-01-01 UTC, truncated toward zero.</summary>
    public static long _L_UTCTime_Ss => (Time.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>Milliseconds since midnight UTC of the current day, fraction kept.</summary>
    public static double _D_UTCTime_Mils => Time.UtcNow.TimeOfDay.TotalMilliseconds;

    /// <summary>
    /// Fifteen digits lose nothing: a day has at most eight digits of whole milliseconds and a tick
    /// adds four decimals. One and a half seconds after midnight gives "1500", always with "." as
    /// the decimal point. The count restarts each midnight UTC, so subtracting a reading from
    /// before midnight from one after it gives a negative number.
    /// </summary>
    public static string _S_UTCTime => _D_UTCTime_Mils.ToString("G15", CultureInfo.InvariantCulture);
}
