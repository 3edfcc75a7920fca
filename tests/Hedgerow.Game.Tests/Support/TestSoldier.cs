using Hedgerow.Engine.Core;
using Hedgerow.Engine.Networking;
using Hedgerow.Engine.Physics;
using Hedgerow.Game.Networking;
using Hedgerow.Game.Player;

namespace Hedgerow.Game.Tests.Support;

/// <summary>
/// The smallest soldier the network spine needs: identity, soldier, set-up; head as child 0, weapon camera as
/// child 1 with the pivot and weapon holder below it; an owner-only first-person part; two colliders.
/// </summary>
public static class TestSoldier
{
    public const string FirstPersonName = "FirstPerson";

    public static Template Create(string name = "Soldier") => new(name, root =>
    {
        var app = root.App;
        root.Layer = Layers.Player;
        root.Tag = "Player";
        root.AddComponent<NetworkIdentity>();
        var control = root.AddComponent<PlayerControl>();
        var setup = root.AddComponent<PlayerSetup>();
        var head = app.CreateObject("Head", root.Transform);
        var weaponCam = app.CreateObject("WeaponCamera", root.Transform);
        var pivot = app.CreateObject("WeaponPivot", weaponCam.Transform);
        app.CreateObject("WeaponHolder", pivot.Transform);
        var firstPerson = app.CreateObject(FirstPersonName, head.Transform);
        var body = app.CreateObject("Body", root.Transform);
        var headBox = app.CreateObject("HeadBox", head.Transform);
        foreach (var go in new[] { head, weaponCam, pivot, firstPerson, body, headBox })
        {
            go.Layer = Layers.Player;
            go.Tag = "Player";
        }
        setup.gameObjectsToDisable = [firstPerson];
        setup.allColliders = [body.AddComponent<CapsuleCollider>(), headBox.AddComponent<SphereCollider>()];
        setup.player = control;
    });
}
