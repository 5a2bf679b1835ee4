/*
 * Checks that PackFacing keeps a standing pack at its stand point with its face towards the view.
 * The constructor builds a pack with a body and, below that, the turn object the component poses,
 * plus a separate view. Each case waits for the pack to stand, changes one thing the pose depends
 * on, and allows a single frame for the pose to be right again. A pose computed once and then kept
 * would fail these cases.
 */
using System.Numerics;
using BoxedBuilds.Runtime;
using BoxedBuilds.Testing;

namespace BoxedBuilds.Content.Tests;

public class PackFacingTests : SceneTestBase
{
    private static readonly Vector3 s_trayPoint = new(1f, 0f, 2f);
    private static readonly Vector3 s_standPoint = new(1f, 0.3f, 2f);

    private readonly SceneObject _pack;
    private readonly SceneObject _body;
    private readonly SceneObject _turn;
    private readonly SceneObject _view;
    private readonly PackFacing _facing;

    public PackFacingTests()
    {
        _pack = Scene.CreateObject("pack", s_trayPoint, Quaternion.Identity);
        _pack.AddComponent<Rigidbody>().IsKinematic = true;
        _body = Scene.CreateObject("body", _pack.Transform);
        _body.Transform.LocalPosition = new Vector3(0f, 0.18f, 0f);
        // The turn hangs below the body, so moving the body carries the turn along until the
        // component corrects it.
        _turn = Scene.CreateObject("turn", _body.Transform);
        _view = Scene.CreateObject("view", new Vector3(1f, 3f, -6f), Quaternion.Identity);
        _facing = _pack.AddComponent<PackFacing>();
        // The fields are set after the component is added but before the first frame runs.
        _facing.turn = _turn;
        _facing.trayPoint = s_trayPoint;
        _facing.standPoint = s_standPoint;
        _facing.view = _view;
        // With no lean the face is exactly level, which the comparison with a flat direction
        // relies on.
        _facing.lean = 0f;
    }

    /// <summary>Each thing a standing pack's pose is made from, changed after it has stood up.</summary>
    public static TheoryData<string> Changes => new() { "view turned", "body moved", "stand point moved", "turn moved by other code", "nothing" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_standing_pack_keeps_facing_the_view_from_its_stand_point_whatever_moves(string change)
    {
        // One second must be enough for the pack to stand up; the next line makes sure of it
        // before anything is changed.
        Seconds(1f);
        Assert.True(_facing.Standing);
        AssertFacesView(s_standPoint);

        var standPoint = s_standPoint;
        // The case "nothing" matches no branch and shows that a further frame alone does not
        // disturb the pose.
        switch (change)
        {
            case "view turned": _view.Transform.EulerAngles = new Vector3(0f, 90f, 0f); break;
            case "body moved": _body.Transform.LocalPosition = new Vector3(0.5f, 0.1f, -0.4f); break;
            // The expected point moves together with the component's, whereas the other cases keep
            // the first one.
            case "stand point moved": _facing.standPoint = standPoint = new Vector3(0.5f, 0.4f, 2.5f); break;
            case "turn moved by other code": _turn.Transform.Position = new Vector3(9f, 9f, 9f); break;
        }
        Frame();
        AssertFacesView(standPoint);
    }

    /// <summary>The films' face (the turn's +y) points back along the view's heading, flat, and the pack stands where it should.</summary>
    private void AssertFacesView(Vector3 standPoint)
    {
        var forward = _view.Transform.Forward;
        // Dropping y leaves only the heading. The view must not look straight up or down, because
        // the vector would then have no length to normalise.
        var towardViewer = Vector3.Normalize(new Vector3(-forward.X, 0f, -forward.Z));
        var face = _turn.Transform.Up;
        Assert.True(Vector3.Distance(towardViewer, face) < 1e-3f, $"the face points {face}, the viewer is towards {towardViewer}");
        Assert.True(Vector3.Distance(standPoint, _turn.Transform.Position) < 1e-4f, $"stands at {_turn.Transform.Position}");
        // The standing pack is expected at 1.2 times its size, measured in the world so that
        // scales of its parents count too.
        Assert.True(Vector3.Distance(new Vector3(1.2f), _turn.Transform.LossyScale) < 1e-4f, $"scaled {_turn.Transform.LossyScale}");
    }
}
