namespace Hedgerow.Engine.Networking;

/// <summary>The first byte of every message.</summary>
public enum MessageKind : byte
{
    /// <summary>Client to server: call id, instance id, arguments.</summary>
    Command = 1,
    /// <summary>Server to client: call id, instance id, arguments.</summary>
    ClientRpc = 2,
    /// <summary>Server to client: the scene to load (empty: stay).</summary>
    SceneChange = 3,
    /// <summary>Client to server: the scene is loaded, send me the world.</summary>
    Ready = 4,
    /// <summary>Client to server: controller id, extra message bytes.</summary>
    AddPlayer = 5,
    /// <summary>Server to client: instance id, template id, flags, controller id, position, rotation.</summary>
    Spawn = 6,
    /// <summary>Server to client: instance id, scene object index, flags, position, rotation.</summary>
    SpawnSceneObject = 7,
    /// <summary>Server to client: instance id.</summary>
    Destroy = 8,
    /// <summary>Client to server, unreliable: a ping's number, to be sent straight back.</summary>
    Ping = 9,
    /// <summary>Server to client, unreliable: the number of the ping it answers.</summary>
    Pong = 10,
}

[Flags]
internal enum SpawnFlags : byte
{
    None = 0,
    /// <summary>The receiving connection owns the object: it is that peer's local player.</summary>
    LocalPlayer = 1,
}
