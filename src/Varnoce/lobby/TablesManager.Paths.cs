/*
 * Holds the object paths by which the lobby code finds its parts, as constants in two nested
 * classes: one for the lobby object, one for a table slot. A path is relative to the object it is
 * searched from, with a slash between parent and child. TablesManager.Init resolves the lobby
 * paths through Need, which throws on a missing object, while Part yields null for one. A renamed
 * scene object therefore needs the same change here.
 */
namespace Varnoce;

public partial class TablesManager
{
    /// <summary>Where the lobby's parts sit under the lobby object; the builder and the screen share them.</summary>
    public static class Paths
    {
        /// <summary>
        /// Init turns each child of this object into a Table, in child order, so the order of the
        /// children sets the slot indexes.
        /// </summary>
        public const string Tables = "Tables";
        public const string RuleItalian = "TopBar/Rules/Italian";
        public const string RuleQatari = "TopBar/Rules/Qatari";
        /// <summary>
        /// Init puts this toggle at index 0 and the four-player one at index 1, and SizeFilter
        /// relies on that order.
        /// </summary>
        public const string TwoPlayers = "TopBar/NumOfPlayers/2";
        public const string FourPlayers = "TopBar/NumOfPlayers/4";
        public const string Counter = "Counter";
        public const string CreateTable = "TopBar/CreateTable";
        public const string AdminButton = "TopBar/AdminBtn";
        public const string PreviousPage = "PageButtons/Previous";
        public const string NextPage = "PageButtons/Next";
        public const string Blocker = "Blocker";
        public const string PasswordPopUp = "PasswordPopUp";
        public const string PasswordInput = "PasswordPopUp/Card/InputPassword";
        public const string PasswordProceed = "PasswordPopUp/Card/Proceed";
        public const string PasswordCancel = "PasswordPopUp/Card/Cancel";
        public const string Connecting = "Connecting";
        public const string Offline = "Offline";
        /// <summary>
        /// InviteFriends repeats this name as its prefix, so the two must change together.
        /// </summary>
        public const string CustomizeTable = "Customize Table";
        public const string InviteFriends = "Customize Table/InviteFriends";
    }
}

public partial class Table
{
    /// <summary>Where a slot's parts sit under the slot object.</summary>
    public static class Paths
    {
        public const string RoomName = "RoomName";
        public const string Info = "Info";
        public const string Friendly = "Friendly";
        public const string RoomId = "RoomId";
        public const string Markers = "Markers";
        public const string Password = "Markers/Password";
        public const string Direct = "Markers/Direct";
        public const string NoChat = "Markers/NoChat";
        public const string Chairs = "Chairs";
        public const string Avatars = "Avatars";

        // Under an avatar: the name label is its third child.
        public const string AvatarImage = "Image";
        public const string NameBG = "NameBG";
        public const string Name = "Name";
        public const string TableId = "TableId";
        public const string Ita = "ita";
        public const string Qat = "qat";
        public const string BadgeImage = "Badge";
        public const string LevelBox = "Level";
        /// <summary>
        /// Lies under LevelBox, so hiding the box hides the front and the text too.
        /// </summary>
        public const string LevelFront = "Level/Front";
        public const string LevelText = "Level/Text";
        public const string Club = "Club";
        public const string ClubImage = "Club/Image";
        public const string ClubName = "Club/Name";
    }
}
