using System.Numerics;
using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>
/// The private-table screen: the own private table with its chairs, seated players and count.
/// The host picks an empty chair, invites available friends or club members to it, and starts
/// the full table or opens it to the public; a guest sees the table and waits.
/// </summary>
public partial class InviteFriendsToGame : Behaviour
{
    /// <summary>Where the screen's parts sit under its object; the builder and the screen share them.</summary>
    public static class Paths
    {
        public const string Background = "BG";
        public const string RoomName = "RoomName";
        public const string ShortInfo = "ShortInfo";
        public const string Friendly = "Friendly";
        public const string Count = "Count";
        public const string Points = "Points";
        public const string NoChat = "NoChat";
        public const string Chairs = "Chairs";
        public const string Seat = "Seat";
        public const string Avatar = "Avatar";
        public const string InviteButton = "Invite";
        public const string Description = "Description";
        public const string StartOpen = "StartOpen";
        public const string BackButton = "Back";
        public const string List = "List";
        public const string ListClose = "Close";
        public const string Toggles = "Toggles";
        public const string Content = "Content";
        public const string NoAvailable = "NoAvailable";
        public const string RowTemplate = "RowTemplate";

        public static string Chair(int k) => Chairs + "/" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>An invite button with no chair picked.</summary>
    public static readonly Color IdleColour = new(32 / 255f, 27 / 255f, 27 / 255f, 221 / 255f);

    private static readonly AppLocal<InviteFriendsToGame?> _instance = new();
    public static InviteFriendsToGame? instance { get => _instance.Value; set => _instance.Value = value; }
    public static InviteFriendsToGame? Instance => instance;

    public void Init()
    {
        instance = this;
        Bind();
        OnPlayerLeftTable = false;
        _isInvited = false;
        ResetUI();
        if (UIManager.IsIPhoneX) Need(Paths.Background).transform.localScale = new Vector3(1.22f, 1.22f, 1f);
    }
}
