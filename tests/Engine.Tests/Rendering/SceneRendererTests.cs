/*
 * Checks the 3D pass by reading pixels. Each test gives SceneShot a function that builds camera
 * and shapes, gets back a picture, and asks the camera through WorldToScreenPoint where a world
 * point should appear. Colours are matched by hue, because lighting changes brightness. Camera
 * variables are filled inside the build function, so they can be read only after Take has
 * returned.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class SceneRendererTests : EngineFixture
{
    private static readonly Color Sky = new(0.1f, 0.1f, 0.1f);
    /// <summary>
    /// Its hue differs from the backdrop and from the wall and skin colours used below, so a
    /// matching pixel must come from the marked shape.
    /// </summary>
    private static readonly Color Marker = new(1f, 0f, 1f);

    private static Camera MainCamera(Vector3 at, Vector3 euler)
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        go.Transform.Position = at;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.BackgroundColor = Sky;
        return cam;
    }

    private static MeshRenderer Shape(PrimitiveShape shape, Vector3 at, Vector3 size)
    {
        var go = new GameObject(shape.ToString());
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Material = new Material("marker", Marker);
        return r;
    }

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void A_box_is_drawn_where_the_camera_says_its_world_point_is(int width, int height)
    {
        Camera? cam = null;
        var point = new Vector3(1.5f, 0.8f, 4f);
        using var shot = SceneShot.Take(width, height, () =>
        {
            cam = MainCamera(new Vector3(0f, 3f, -5f), new Vector3(15f, 10f, 0f));
            Shape(PrimitiveShape.Box, point, new Vector3(0.5f, 0.5f, 0.5f));
        });
        Vector3 expected = cam!.WorldToScreenPoint(point);
        // A margin of 20 pixels keeps the expected point well inside the picture; near an edge the
        // box could be cut off and its measured centre would shift.
        Assert.InRange(expected.X, 20f, width - 20f);
        Assert.InRange(expected.Y, 20f, height - 20f);

        var (count, x, y, _) = shot.Find(Marker);
        Assert.True(count > 20, $"only {count} box pixels");
        // Find gives the centre of the bounding box of matching pixels. Perspective makes that
        // differ a little from the projected centre, hence the tolerance of 3.
        Assert.Equal(expected.X, x, 3f);
        Assert.Equal(expected.Y, y, 3f);
        Assert.True(shot.Is(expected.X, expected.Y, Marker));
        Assert.True(shot.Is(2f, 2f, Sky));
    }

    /// <summary>A ring drawn on top shows through a box standing in front of it; its hole shows what is behind; one not on top is hidden.</summary>
    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ring_on_top_shows_through_what_stands_in_front_of_it_and_its_hole_stays_open(bool onTop)
    {
        var blocker = new Color(0f, 0.8f, 0.2f);
        Camera? cam = null;
        var centre = new Vector3(0f, 0f, 4f);
        using var shot = SceneShot.Take(540, 960, () =>
        {
            cam = MainCamera(new Vector3(0f, 6f, -2f), new Vector3(55f, 0f, 0f));
            // Size 3 puts the outer edge 1.5 from the centre, so the samples at 1.1 lie on the
            // band and the one at the centre in the hole.
            MeshRenderer ring = Shape(PrimitiveShape.Ring, centre, new Vector3(3f, 0.04f, 3f));
            ring.RingHole = 0.5f;
            ring.OnTop = onTop;
            // A wall between the eye and the ring's near half.
            MeshRenderer wall = Shape(PrimitiveShape.Box, new Vector3(0f, 0.6f, 2.7f), new Vector3(4f, 1.2f, 0.2f));
            wall.Material = new Material("wall", blocker);
        });
        // The sight line from the eye at (0, 6, -2) to this point at z = 2.9 crosses z = 2.6 at a
        // height of about 0.37, inside the wall, which reaches up to 1.2.
        Vector3 near = cam!.WorldToScreenPoint(centre + new Vector3(0f, 0f, -1.1f));
        // Towards z = 5.1 the line is still about 1.9 high when it passes the wall, so the far
        // side is visible with either setting.
        Vector3 far = cam.WorldToScreenPoint(centre + new Vector3(0f, 0f, 1.1f));
        Vector3 hole = cam.WorldToScreenPoint(centre);
        Assert.True(shot.Is(near.X, near.Y, onTop ? Marker : blocker), $"behind the wall the ring is {(onTop ? "hidden" : "shown")}");
        Assert.True(shot.Is(far.X, far.Y, Marker), "the ring's far side");
        // Only the marker colour is ruled out, because the line to the centre just grazes the top
        // of the wall and may show wall or sky.
        Assert.False(shot.Is(hole.X, hole.Y, Marker), "the ring's hole is filled");
    }

    // Seen from straight above, a sector of 90° spans headings 0..90 (+Z towards +X) turned by the object's yaw.
    [DisplayTheory]
    [InlineData(0f, 45f, -45f)]
    [InlineData(0f, 80f, 135f)]
    [InlineData(90f, 135f, 45f)]
    [InlineData(-90f, -45f, 45f)]
    public void A_disc_sector_covers_its_arc_from_plus_Z_clockwise_turned_by_its_transform(float yaw, float inside, float outside)
    {
        Camera? cam = null;
        using var shot = SceneShot.Take(480, 480, () =>
        {
            // A pitch of 90 looks straight down, so the whole sector lies open to view.
            cam = MainCamera(new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f));
            MeshRenderer sector = Shape(PrimitiveShape.DiscSector, Vector3.Zero, new Vector3(2f, 0.2f, 0f));
            sector.ArcDegrees = 90f;
            sector.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            sector.Transform.LocalScale = new Vector3(2f, 1f, 2f); // radius 2
        });
        Vector3 At(float heading, float r)
        {
            float a = heading * MathF.PI / 180f;
            // Heading 0 gives +Z and heading 90 gives +X. The height 0.1 is the top face of a
            // sector 0.2 thick.
            return cam!.WorldToScreenPoint(new Vector3(MathF.Sin(a) * r, 0.1f, MathF.Cos(a) * r));
        }
        // The radius is 2, so 1.6 is inside the rim and 2.4 outside. With yaw 90 the sector spans
        // 90 to 180, which takes in 135 and leaves out 45.
        Vector3 inPoint = At(inside, 1.6f), outPoint = At(outside, 1.6f), beyond = At(inside, 2.4f);
        Assert.True(shot.Is(inPoint.X, inPoint.Y, Marker), $"heading {inside} is not covered");
        Assert.True(shot.Is(outPoint.X, outPoint.Y, Sky), $"heading {outside} is covered");
        Assert.True(shot.Is(beyond.X, beyond.Y, Sky), "the sector reaches past its radius");
    }

    [DisplayFact]
    public void A_text_mesh_faces_the_camera_at_its_point_one_line_tall_and_is_hidden_behind_it()
    {
        Camera? cam = null;
        TextMesh? label = null;
        var point = new Vector3(-1f, 1f, 6f);
        var offset = new Vector3(0f, 0.5f, 0f);
        void Build()
        {
            cam = MainCamera(new Vector3(0f, 1f, -4f), new Vector3(0f, -8f, 0f));
            label = new GameObject("label").AddComponent<TextMesh>();
            label.Transform.Position = point;
            label.Offset = offset;
            label.Text = "88";
            label.CharacterSize = 1.2f;
            label.Color = Marker;
        }

        using (var shot = SceneShot.Take(540, 960, Build))
        {
            Vector3 expected = cam!.WorldToScreenPoint(point + offset);
            Assert.InRange(expected.X, 100f, 440f);
            // The Z of a screen point serves as the distance from the camera, so this is the
            // height in pixels of a 1.2 unit line at the label's depth. The tolerances scale with
            // it.
            float line = 1.2f * cam.PixelsPerUnit(expected.Z);
            var (count, x, y, tall) = shot.Find(Marker);
            Assert.True(count > 50, $"only {count} text pixels");
            Assert.Equal(expected.X, x, line * 0.15f);
            Assert.Equal(expected.Y, y, line * 0.25f);
            // Digits stand a little short of the line height.
            Assert.InRange(tall, line * 0.5f, line * 1.05f);
        }

        // The camera turns after the frame has run and just before drawing. At yaw 200 the label
        // is behind it, where a projection without a depth check could still put it on screen.
        using var behind = SceneShot.Take(540, 960, Build, () => cam!.Transform.EulerAngles = new Vector3(0f, 200f, 0f));
        Assert.Equal(0, behind.Find(Marker).Count);
    }

    [DisplayFact]
    public void A_figure_stands_at_its_feet_in_its_body_source_colour_with_a_skin_head_above()
    {
        Camera? cam = null;
        var feet = new Vector3(0f, 0f, 4f);
        var skin = new Color(0f, 1f, 0f);
        using var shot = SceneShot.Take(540, 960, () =>
        {
            cam = MainCamera(new Vector3(0f, 1f, 0f), Vector3.Zero);
            var go = new GameObject("figure");
            go.Transform.Position = feet;
            var body = new GameObject("body", go.Transform).AddComponent<MeshRenderer>();
            body.Material = new Material("body", Marker);
            // The renderer is switched off but keeps its material, which the figure reads through
            // BodySource.
            body.Enabled = false;
            var figure = go.AddComponent<FigureRenderer>();
            figure.BodySource = body;
            figure.Skin = new Material("skin", skin);
        });
        Vector3 chest = cam!.WorldToScreenPoint(feet + new Vector3(0f, 0.85f, 0f));
        Vector3 head = cam.WorldToScreenPoint(feet + new Vector3(0f, 1.45f, 0f));
        Assert.True(shot.Is(chest.X, chest.Y, Marker), $"chest pixel {shot.At(chest.X, chest.Y)}");
        Assert.True(shot.Is(head.X, head.Y, skin), $"head pixel {shot.At(head.X, head.Y)}");
        // The disabled body renderer itself draws nothing: only the figure's parts show its colour.
        var (count, x, _, tall) = shot.Find(Marker);
        Assert.Equal(chest.X, x, 6f);
        // The upper bound is 1.7 units in pixels at the figure's distance of 4, so the body colour
        // may not spread over more than a person's height.
        Assert.InRange(tall, 20, (int)(1.7f * cam.PixelsPerUnit(4f)));
        Assert.True(count > 100);
    }

    /// <summary>
    /// The solid pass culls a closed shape's far side by its winding: a marker inside the shape stays hidden behind
    /// the near side, also when the shape's transform mirrors it (a wrong winding would show the marker through).
    /// </summary>
    [DisplayTheory]
    [InlineData(PrimitiveShape.Box, false)]
    [InlineData(PrimitiveShape.Box, true)]
    [InlineData(PrimitiveShape.Sphere, false)]
    [InlineData(PrimitiveShape.Sphere, true)]
    [InlineData(PrimitiveShape.Cylinder, false)]
    [InlineData(PrimitiveShape.Capsule, true)]
    [InlineData(PrimitiveShape.DiscSector, false)]
    [InlineData(PrimitiveShape.DiscSector, true)]
    public void A_marker_inside_a_closed_shape_stays_hidden_behind_its_near_side(PrimitiveShape shape, bool mirrored)
    {
        var wall = new Color(0f, 0.8f, 0.2f);
        var centre = new Vector3(0f, 1f, 0f);
        // Inside the quarter sector that runs from +Z to +X (to -X when mirrored): its near face is the cut at +X.
        Vector3 inside = shape == PrimitiveShape.DiscSector ? new Vector3(mirrored ? -0.35f : 0.35f, 0f, 0.35f) : Vector3.Zero;
        Camera? cam = null;
        using var shot = SceneShot.Take(540, 960, () =>
        {
            cam = MainCamera(new Vector3(0f, 1.5f, -5f), new Vector3(6f, 0f, 0f));
            MeshRenderer outer = Shape(shape, centre, shape == PrimitiveShape.DiscSector ? new Vector3(2f, 1f, 0f) : new Vector3(1.6f, 2f, 1.6f));
            outer.Material = new Material("wall", wall);
            outer.ArcDegrees = 90f;
            // A negative scale on one axis reverses the winding of the triangles on screen, which
            // is the case that the culling has to allow for.
            if (mirrored) outer.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            // The marker is a 0.2 cube, small enough to fit wholly inside the outer shape.
            Shape(PrimitiveShape.Box, centre + inside, new Vector3(0.2f, 0.2f, 0.2f));
        });
        Vector3 at = cam!.WorldToScreenPoint(centre + inside);
        // Checked first, since an outer shape that was not drawn in front must not count as hiding
        // the marker.
        Assert.True(shot.Is(at.X, at.Y, wall), $"the shape's near side is not drawn: {shot.At(at.X, at.Y)}");
        // The whole picture is searched, so a marker showing through anywhere fails, not just at
        // its centre.
        Assert.Equal(0, shot.Find(Marker).Count);
    }
}
