using Engine;

namespace Varnoce;

public partial class APICallSocketIO
{
    /// <summary>Creates the REST queue's, its HTTP transport's and the reachability check's objects once per app; they outlive scene changes.</summary>
    public static void BuildServices(App app)
    {
        if (Instance is not { IsDestroyed: false })
        {
            var go = new GameObject(app, nameof(APICallSocketIO));
            GameObject.DontDestroyOnLoad(go);
            go.AddComponent<APICallSocketIO>();
        }
        if (APICall.Instance is not { IsDestroyed: false })
        {
            var go = new GameObject(app, nameof(APICall));
            GameObject.DontDestroyOnLoad(go);
            go.AddComponent<APICall>();
        }
        if (CheckNetwork.instance is not { IsDestroyed: false })
        {
            var go = new GameObject(app, nameof(CheckNetwork));
            GameObject.DontDestroyOnLoad(go);
            go.AddComponent<CheckNetwork>();
        }
    }
}
