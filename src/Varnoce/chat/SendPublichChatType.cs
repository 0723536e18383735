namespace Varnoce;

/// <summary>The chat kinds; only the world, club and table kinds have a channel.</summary>
public enum SendPublichChatType
{
    WorldChat_All = 0,
    WorldChat_Arabic = 1,
    ClubChat = 2,
    RoomChat = 3,
    WorldChat_Admin = 4,
}
