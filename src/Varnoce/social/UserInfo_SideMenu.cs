using Engine;
using Engine.UI;

namespace Varnoce;

/// <summary>Stand-in for the player info card on the side menu: its add-friend button only.</summary>
public partial class UserInfo_SideMenu : Behaviour
{
    private static readonly AppLocal<UserInfo_SideMenu?> _instance = new();
    public static UserInfo_SideMenu? instance { get => _instance.Value; set => _instance.Value = value; }

    public Button? AddFriend;

    public void Init()
    {
        instance = this;
        SetUpStatistics();
    }
}
