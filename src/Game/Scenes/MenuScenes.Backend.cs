using Ringfall.Engine;

namespace Ringfall.Game;

public static partial class MenuScenes
{
    /// <summary>The backend client, push messaging and the connectivity probe: one object each, kept for the whole run.</summary>
    static partial void AddBackendServices(Scene scene, Transform canvas)
    {
        new GameObject("RestApi").AddComponent<RestApi>();
        var push = new GameObject("PushMessaging");
        push.AddComponent<PushDelivery>();
        push.AddComponent<PushMessaging>();
        var connection = new GameObject("ConnectionManager");
        connection.AddComponent<ConnectionManager>();
        GameObject.DontDestroyOnLoad(connection);
    }
}
