namespace BoxedBuilds.Runtime;

/// <summary>How the camera travels into a view when the rig blends to it, in place of the straight eased blend.</summary>
/// <remarks>The rig keeps the blend's timing: it asks for the pose at each fraction of the blend time, from the first
/// frame (0) to the last (1). A path must give the source pose at 0 and the view's pose at 1, so the blend ends where
/// the straight one would.</remarks>
public interface ICameraBlend
{
    /// <summary>The camera's pose at <paramref name="fraction"/> (0 to 1, linear in time) of the way from
    /// <paramref name="from"/> to <paramref name="to"/>.</summary>
    CameraPose Pose(in CameraPose from, in CameraPose to, float fraction);
}
