/*
 * Checks when contacts are reported, to whom and with what values. Each test puts a
 * ContactRecorder on the objects of interest before stepping, lets things fall or slide, then
 * counts the recorded entries and compares them with resting heights. Recorders add an entry when
 * OnCollisionEnter is called, so their counts show new touches, not touches that last.
 */
using System.Numerics;
using Hedgerow.Engine.Core;
using Hedgerow.Engine.Physics;

namespace Hedgerow.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The 0.5 m cells put some thirty triangles under the box, yet each side must hear of one
    /// contact, not one per triangle.
    /// </summary>
    [Fact]
    public void Box_landing_on_a_triangle_mesh_reports_one_contact_with_a_sane_point_on_both_objects()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground(cell: 0.5f);
        var groundContacts = ground.AddComponent<ContactRecorder>();
        // A 2 m box over many small triangles.
        var box = f.Box("crate", new Vector3(0.1f, 1.5f, 0.2f), new Vector3(2, 1, 2), mass: 10f);
        var contacts = box.AddComponent<ContactRecorder>();
        f.Steps(150);
        Assert.Single(contacts.Contacts);
        Assert.Single(groundContacts.Contacts);
        var c = contacts.Contacts[0];
        Assert.Equal("Ground", c.Other.Name);
        Assert.Equal(0f, c.Point.Y, 1);
        // The box's footprint, x from -0.9 to 1.1 and z from -0.8 to 1.2, widened by 0.1 m.
        Assert.InRange(c.Point.X, -1f, 1.2f);
        Assert.InRange(c.Point.Z, -0.9f, 1.3f);
        // The normal points towards the object that receives the report: up for the crate, down
        // for the ground.
        Assert.True(c.Normal.Y > 0.99f, $"normal {c.Normal} should point up, out of the ground; point {c.Point} ground side {groundContacts.Contacts[0].Normal}");
        // The speed has to be the one before the impact was resolved. A drop of 1 m arrives at
        // about 4.4 m/s, while a resting box would show almost none.
        Assert.True(c.RelativeVelocity.Y < -1f);
        Assert.True(groundContacts.Contacts[0].Normal.Y < -0.99f);
        Assert.Equal("crate", groundContacts.Contacts[0].Other.Name);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void Sliding_across_triangles_does_not_repeat_the_contact_but_a_new_touch_does()
    {
        using var f = new PhysicsFixture();
        f.Ground(cell: 1f);
        var box = f.Box("crate", new Vector3(-10f, 0.6f, 0.3f), new Vector3(1, 1, 1), mass: 5f);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.FreezeRotation = true;
        var contacts = box.AddComponent<ContactRecorder>();
        f.Steps(20);
        for (int i = 0; i < 100; i++)
        {
            // 4 m/s for 2 seconds is up to 8 m, across several 1 m cells, so the triangles
            // underneath keep changing while the touch goes on.
            rb.Velocity = new Vector3(4f, rb.Velocity.Y, 0f);
            f.Steps(1);
        }
        Assert.True(box.Transform.Position.X > -4f, $"box should have slid across the mesh, at {box.Transform.Position}");
        Assert.Single(contacts.Contacts);
        // Rising at 5 m/s takes the box off the ground for about 1.02 s, or 51 steps; the 60 steps
        // below include the second landing.
        rb.Velocity = new Vector3(0, 5f, 0);
        f.Steps(60);
        Assert.Equal(2, contacts.Contacts.Count);
    }

    [Fact]
    public void Child_collider_reports_to_its_body_and_to_itself()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var root = f.App.CreateObject("NPC3");
        root.Transform.Position = new Vector3(0, 3, 0);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 50f;
        // The root has no collider, so the body's shape comes from the child alone. The head hangs
        // 0.5 m below the root with a radius of 0.3 m, hence the resting height of 0.8 m.
        var head = f.App.CreateObject("Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        head.AddComponent<SphereCollider>().Radius = 0.3f;
        var rootContacts = root.AddComponent<ContactRecorder>();
        var headContacts = head.AddComponent<ContactRecorder>();
        f.Steps(100);
        Assert.Single(rootContacts.Contacts);
        Assert.Single(headContacts.Contacts);
        Assert.Equal(0.8f, root.Transform.Position.Y, 1);
        Assert.Same(body, head.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other()
    {
        using var f = new PhysicsFixture();
        // Turns off only this pair of layers; the second box, on Default, proves that the same
        // ground is still solid.
        f.World.Matrix.SetCollides(Layers.NPC, Layers.Terrain, false);
        f.Ground();
        var a = f.Box("falls", new Vector3(0, 1, 0), Vector3.One, Layers.NPC, 1f);
        var b = f.Box("rests", new Vector3(3, 1, 0), Vector3.One, Layers.Default, 1f);
        f.Steps(60);
        // Free fall for 1.2 s is about 7 m, so a box that missed the ground is far below -2.
        Assert.True(a.Transform.Position.Y < -2f);
        Assert.Equal(0.5f, b.Transform.Position.Y, 1);
    }
}
