/*
 * Assembles the fixed surroundings of the scene out of box shapes, most of them given by their
 * lowest and highest corners. Build makes one parent object for the room, lays floor, rug and
 * walls under it, and hands that parent on to the window and table steps. The tray is made last,
 * without a parent, so it is not part of the room's hierarchy, and it is what the caller gets
 * back. Positions of floor, back wall, table and tray come from SceneLayout, while trim and
 * thicknesses are written here in world units.
 */
using System.Numerics;
using BoxedBuilds.Game;
using BoxedBuilds.Runtime;
using static BoxedBuilds.Content.Authoring;

namespace BoxedBuilds.Content;

/// <summary>The room: floor, walls with a bright window, the work table with the tray, and the bookcase of boxes.</summary>
internal static class RoomBuilder
{
    /// <summary>Builds the room and returns the tray.</summary>
    public static SceneObject Build(Scene scene, SceneLooks looks)
    {
        var room = scene.CreateObject("Room");
        var floorMin = SceneLayout.FloorMin;
        var floorMax = SceneLayout.FloorMax;
        // Only the lower corner is pushed down, so the slab gains 0.05 of thickness and its top
        // stays at floorMax.Y.
        var floor = Block(scene, "Floor", room, floorMin - new Vector3(0f, 0.05f, 0f), floorMax, looks.Floor);
        floor.GetComponent<MeshRenderer>()!.CastShadows = false;
        Block(scene, "Rug", room, new Vector3(-2.4f, 0f, 0.5f), new Vector3(-0.8f, 0.006f, 2.6f), looks.Rug, solid: false);

        float back = SceneLayout.BackWall;
        // The wall's thickness goes backwards, which leaves its front face exactly at BackWall;
        // skirting and window are built forwards from that plane.
        Block(scene, "Back wall", room, new Vector3(floorMin.X, 0f, back - 0.1f), new Vector3(floorMax.X, 3f, back), looks.Wall);
        Block(scene, "Skirting", room, new Vector3(floorMin.X, 0f, back), new Vector3(floorMax.X, 0.09f, back + 0.015f), looks.WallTrim, solid: false);
        Block(scene, "Side wall", room, new Vector3(floorMin.X - 0.1f, 0f, back), new Vector3(floorMin.X, 3f, floorMax.Z), looks.Wall);
        Window(scene, room, looks);
        Table(scene, room, looks);
        return Tray(scene, looks);
    }

    /// <summary>The window behind the work table: the daylight that gives the work area its bright look.</summary>
    private static void Window(Scene scene, SceneObject room, SceneLooks looks)
    {
        float z = SceneLayout.BackWall;
        var min = new Vector3(-0.2f, 1.05f, z);
        // The wall is not cut: the pane is a 1.5 by 1.25 sheet lying 0.01 in front of it. Frame
        // parts reach 0.03 to 0.08 forward, so they stand out from the pane.
        var max = new Vector3(1.3f, 2.3f, z + 0.01f);
        Block(scene, "Window pane", room, min, max, looks.WindowLight, solid: false).GetComponent<MeshRenderer>()!.CastShadows = false;
        const float frame = 0.05f;
        Block(scene, "Window sill", room, new Vector3(min.X - 0.06f, min.Y - frame, z), new Vector3(max.X + 0.06f, min.Y, z + 0.08f), looks.WallTrim, solid: false);
        Block(scene, "Window head", room, new Vector3(min.X - frame, max.Y, z), new Vector3(max.X + frame, max.Y + frame, z + 0.04f), looks.WallTrim, solid: false);
        // The jambs stop at the pane's top and bottom because the head and sill already run across
        // the corners.
        Block(scene, "Window jamb left", room, new Vector3(min.X - frame, min.Y, z), new Vector3(min.X, max.Y, z + 0.04f), looks.WallTrim, solid: false);
        Block(scene, "Window jamb right", room, new Vector3(max.X, min.Y, z), new Vector3(max.X + frame, max.Y, z + 0.04f), looks.WallTrim, solid: false);
        float mid = (min.X + max.X) * 0.5f;
        Block(scene, "Window mullion", room, new Vector3(mid - 0.02f, min.Y, z), new Vector3(mid + 0.02f, max.Y, z + 0.03f), looks.WallTrim, solid: false);
        // Six tenths of the way up: 1.05 + 1.25 * 0.6 = 1.8.
        float transom = min.Y + (max.Y - min.Y) * 0.6f;
        Block(scene, "Window transom", room, new Vector3(min.X, transom - 0.02f, z), new Vector3(max.X, transom + 0.02f, z + 0.03f), looks.WallTrim, solid: false);
    }

    private static void Table(Scene scene, SceneObject room, SceneLooks looks)
    {
        // Only X and Z of this corner are used; the legs start at y = 0 and heights are measured
        // down from max.Y.
        var min = SceneLayout.TableMin;
        var max = SceneLayout.TableMax;
        var table = scene.CreateObject("Work table", room.Transform);
        Block(scene, "Table top", table, new Vector3(min.X, max.Y - 0.04f, min.Z), max, looks.Wood);
        const float leg = 0.06f, inset = 0.06f;
        float legTop = max.Y - 0.04f;
        // These are the legs' lower corners, so the far one also subtracts the leg's width. For a
        // table from 0 to 1 they are 0.06 and 0.88, and the second leg ends at 0.94, inset like
        // the first.
        float[] xs = [min.X + inset, max.X - inset - leg];
        float[] zs = [min.Z + inset, max.Z - inset - leg];
        foreach (var x in xs)
            foreach (var z in zs)
                Block(scene, "Table leg", table, new Vector3(x, 0f, z), new Vector3(x + leg, legTop, z + leg), looks.DarkWood);
        // The apron's outer face is flush with that of the legs on the +Z side.
        Block(scene, "Table apron", table, new Vector3(min.X + inset, legTop - 0.08f, max.Z - inset - 0.02f), new Vector3(max.X - inset, legTop, max.Z - inset), looks.DarkWood, solid: false);
    }

    /// <summary>The tray the pieces pour onto, tagged "Tray": its mesh's bounds are where pieces may be dragged.</summary>
    private static SceneObject Tray(Scene scene, SceneLooks looks)
    {
        var size = SceneLayout.TraySize;
        var tray = Object(scene, "Tray", null, SceneLayout.Tray);
        tray.Tag = GameTags.Tray;
        Draw(tray, SceneMeshes.ChamferedSlab("tray", size, 0.05f), looks.Tray);
        tray.AddComponent<BoxCollider>().Size = size;
        // A low rim keeps poured pieces on the tray; its parts are children, so the tray's own bounds stay the floor's.
        const float rim = 0.018f, rimHeight = 0.022f;
        // Rim corners are relative to the tray's centre, so h.Y is its top surface.
        var h = size * 0.5f;
        Rim(scene, tray, looks, "rim far", new Vector3(-h.X, h.Y, -h.Z), new Vector3(h.X, h.Y + rimHeight, -h.Z + rim));
        Rim(scene, tray, looks, "rim near", new Vector3(-h.X, h.Y, h.Z - rim), new Vector3(h.X, h.Y + rimHeight, h.Z));
        // The side strips are shortened by one rim width at both ends, so they meet the far and
        // near strips without overlapping.
        Rim(scene, tray, looks, "rim left", new Vector3(-h.X, h.Y, -h.Z + rim), new Vector3(-h.X + rim, h.Y + rimHeight, h.Z - rim));
        Rim(scene, tray, looks, "rim right", new Vector3(h.X - rim, h.Y, -h.Z + rim), new Vector3(h.X, h.Y + rimHeight, h.Z - rim));
        return tray;
    }

    private static void Rim(Scene scene, SceneObject tray, SceneLooks looks, string name, Vector3 min, Vector3 max)
    {
        // The part sits at the middle of its corners and its mesh spans -half to half, which lines
        // it up with a collider given a size but no offset.
        var part = Object(scene, name, tray, (min + max) * 0.5f);
        var half = (max - min) * 0.5f;
        Draw(part, SceneMeshes.Block(name, -half, half), looks.TrayRim);
        part.AddComponent<BoxCollider>().Size = max - min;
    }
}
