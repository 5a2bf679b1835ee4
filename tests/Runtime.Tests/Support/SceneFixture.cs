using BoxedBuilds.Runtime;
using BoxedBuilds.Testing;

namespace BoxedBuilds.Runtime.Tests;

/// <summary>A fresh scene per test, stepped by hand in fixed 1/120 s frames, with its log captured.</summary>
public abstract class SceneFixture : SceneTestBase
{
    protected SceneObject Obj(string name, Transform? parent = null) => Scene.CreateObject(name, parent);
}
