using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Rendering;

/// <summary>
/// What the renderer handed to Raylib over a run of frames, kept so that a benchmark can draw exactly the same again
/// with bare Raylib calls: per frame the sky and shader values, then each mesh, then each text line and box in order. Storage is
/// reserved up front so that recording allocates nothing; what does not fit is counted, not kept. Main thread only.
/// </summary>
internal sealed class DrawLog
{
    /// <summary>The log being written, or null (the usual case: then the renderer records nothing).</summary>
    public static DrawLog? Active { get; set; }

    public struct Frame
    {
        public RColor Zenith, Horizon;
        public Matrix4x4 View, Projection;
        public Vector3 Eye, Sun, Fog;
        public Vector2 FogRange;
        public float Time;
        public int FirstMesh, FirstUi;
    }

    public struct MeshDraw
    {
        public Mesh Mesh;
        /// <summary>Raylib's layout (already transposed).</summary>
        public Matrix4x4 Transform;
        public RColor Color;
        public int Surface;
        public bool SeeThrough;
        /// <summary>Drawn without the depth test, over everything before it (markers).</summary>
        public bool OnTop;
        /// <summary>The rlgl cull mode it was drawn with, or <see cref="LitShader.NoCull"/>.</summary>
        public int Cull;
    }

    /// <summary>A text line, or a box when <see cref="IsBox"/> (then only the rectangle, roundness and colour count).</summary>
    public struct UiDraw
    {
        public bool IsBox;
        public Rectangle Rect;
        public float Roundness;
        public Font Font;
        public byte[] Line;
        public Vector2 Position;
        public float Size;
        public RColor Color, OutlineColor;
        public float Outline;
    }

    public readonly Frame[] Frames;
    public readonly MeshDraw[] Meshes;
    public readonly UiDraw[] Ui;
    private bool _seeThrough;
    private bool _onTop;

    public DrawLog(int frames, int meshesPerFrame, int uiPerFrame)
    {
        Frames = new Frame[frames + 1];
        Meshes = new MeshDraw[frames * meshesPerFrame];
        Ui = new UiDraw[frames * uiPerFrame];
    }

    public int FrameCount { get; private set; }
    public int MeshCount { get; private set; }
    public int UiCount { get; private set; }

    /// <summary>Draws that did not fit.</summary>
    public int Dropped { get; private set; }

    public bool Full => FrameCount >= Frames.Length - 1;

    /// <summary>Forgets every frame kept, keeping the storage.</summary>
    public void Clear()
    {
        FrameCount = MeshCount = UiCount = Dropped = 0;
        Frames[0] = default;
    }

    /// <summary>Opens the next frame; the end of the last one is the start of a closing sentinel entry.</summary>
    public void BeginFrame(RColor zenith, RColor horizon)
    {
        if (Full)
        {
            Dropped++;
            return;
        }
        FrameCount++;
        ref Frame f = ref Frames[FrameCount - 1];
        f = default;
        f.Zenith = zenith;
        f.Horizon = horizon;
        f.FirstMesh = MeshCount;
        f.FirstUi = UiCount;
        CloseFrame();
        _seeThrough = false;
        _onTop = false;
    }

    public void Camera(in Matrix4x4 view, in Matrix4x4 projection, Vector3 eye, Vector3 sun, Vector3 fog, Vector2 fogRange, float time)
    {
        if (FrameCount == 0) return;
        ref Frame f = ref Frames[FrameCount - 1];
        f.View = view;
        f.Projection = projection;
        f.Eye = eye;
        f.Sun = sun;
        f.Fog = fog;
        f.FogRange = fogRange;
        f.Time = time;
    }

    /// <summary>From here on this frame's meshes are drawn without depth writes.</summary>
    public void BeginSeeThrough() => _seeThrough = true;

    /// <summary>From here on this frame's meshes are drawn over everything, without the depth test.</summary>
    public void BeginOnTop() => _onTop = true;

    public void Mesh(Mesh mesh, in Matrix4x4 transform, RColor color, int surface, int cull)
    {
        if (FrameCount == 0 || MeshCount >= Meshes.Length)
        {
            Dropped++;
            return;
        }
        Meshes[MeshCount++] = new MeshDraw { Mesh = mesh, Transform = transform, Color = color, Surface = surface, SeeThrough = _seeThrough, OnTop = _onTop, Cull = cull };
        CloseFrame();
    }

    public void Text(Font font, byte[] line, Vector2 position, float size, RColor color, float outline, RColor outlineColor)
    {
        if (FrameCount == 0 || UiCount >= Ui.Length)
        {
            Dropped++;
            return;
        }
        Ui[UiCount++] = new UiDraw
        {
            Font = font,
            Line = line,
            Position = position,
            Size = size,
            Color = color,
            Outline = outline,
            OutlineColor = outlineColor,
        };
        CloseFrame();
    }

    public void Box(Rectangle rect, float roundness, RColor color)
    {
        if (FrameCount == 0 || UiCount >= Ui.Length)
        {
            Dropped++;
            return;
        }
        Ui[UiCount++] = new UiDraw { IsBox = true, Rect = rect, Roundness = roundness, Color = color };
        CloseFrame();
    }

    private void CloseFrame()
    {
        ref Frame end = ref Frames[FrameCount];
        end.FirstMesh = MeshCount;
        end.FirstUi = UiCount;
    }
}
