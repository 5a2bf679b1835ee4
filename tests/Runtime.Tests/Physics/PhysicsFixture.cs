/*
 * Builds the small physics scenes its test classes run: a static slab as floor, boxes with or
 * without a rigidbody, and several ways to take a box's collider out of play. Everything goes into
 * the inherited scene, so a test places its objects, advances frames and then checks poses with
 * Near.
 */
using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

/// <summary>A scene with a tray and helpers to drop boxes on it.</summary>
public abstract class PhysicsFixture : SceneFixture
{
    /// <summary>The tray's top face is at y = 0.</summary>
    protected const float TrayTop = 0f;

    protected PhysicsWorld Physics => Scene.Physics;

    /// <summary>A static slab 2 x 0.1 x 2 whose top is at <paramref name="top"/>.</summary>
    protected SceneObject Tray(float top = TrayTop, int layer = 0, string name = "tray")
    {
        var tray = Obj(name);
        tray.Layer = layer;
        // The position is the slab's centre, half its 0.1 thickness under the top: a top of -1
        // gives a centre at y = -1.05.
        tray.Transform.Position = new Vector3(0f, top - 0.05f, 0f);
        tray.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 2f);
        return tray;
    }

    /// <summary>A box with a collider of <paramref name="size"/>, dynamic unless <paramref name="body"/> is false.</summary>
    protected (SceneObject Obj, Rigidbody? Body) Box(Vector3 position, Vector3 size, bool body = true, int layer = 0, Quaternion? rotation = null, string name = "box")
    {
        var obj = Obj(name);
        obj.Layer = layer;
        obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        obj.AddComponent<BoxCollider>().Size = size;
        Rigidbody? rb = null;
        if (body)
        {
            rb = obj.AddComponent<Rigidbody>();
            // The mass is the same whatever the size; a test that needs another sets it on the
            // returned body.
            rb.Mass = 100f;
            rb.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
        }
        return (obj, rb);
    }

    public enum Removal { DestroyObject, DestroyCollider, DisableCollider, DeactivateObject }

    protected void Remove(SceneObject obj, Removal removal)
    {
        var collider = obj.GetComponent<Collider>()!;
        switch (removal)
        {
            case Removal.DestroyObject: Scene.Destroy(obj); break;
            case Removal.DestroyCollider: Scene.Destroy(collider); break;
            case Removal.DisableCollider: collider.Enabled = false; break;
            case Removal.DeactivateObject: obj.SetActive(false); break;
        }
    }

    /// <summary>
    /// Half its height is 0.02, so a centre at y = Brick.Y / 2 sets it exactly on a tray whose top
    /// is 0.
    /// </summary>
    protected static readonly Vector3 Brick = new(0.06f, 0.04f, 0.12f);

    /// <summary>
    /// The type needs its full name here, because inside the class this method hides it.
    /// </summary>
    protected static Quaternion Euler(float x, float y, float z) => BoxedBuilds.Runtime.Euler.ToQuaternion(new Vector3(x, y, z));

    protected static void Near(float expected, float actual, float tolerance, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected} ± {tolerance}, got {actual}");

    /// <summary>
    /// Compares the straight-line distance, not each axis: 3 mm off in X and 4 mm in Z counts as 5
    /// mm.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected} ± {tolerance}, got {actual}");
}
