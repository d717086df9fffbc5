/*
 * Builds a fixed set of objects straight into the scene: a tagged camera, a floor, three blocks
 * and a ball. Each block gets a Spinner with its own speed, and Build keeps no reference to what
 * it makes.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tabrel.Content;

/// <summary>A small scene that shows the engine running: a floor, spinning blocks and a camera. Stands in as scene 0 until the game scene exists.</summary>
public static class EngineDemoScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 7f, -11f);
        cam.Transform.LookAt(new Vector3(0f, 0.5f, 2f));

        var floorMat = new Material("Floor", Color.FromHex("#E8E2D0"));
        var floor = new GameObject("Floor");
        var fr = floor.AddComponent<MeshRenderer>();
        fr.Material = floorMat;
        fr.Size = new Vector3(12f, 0.4f, 18f);
        floor.Transform.Position = new Vector3(0f, -0.2f, 4f);

        var colours = new[] { "#3C7BE8", "#E84A3C", "#F2C230" };
        // The count must not exceed the length of colours, which is indexed by i.
        for (int i = 0; i < 3; i++)
        {
            var block = new GameObject("Block " + i);
            var r = block.AddComponent<MeshRenderer>();
            r.Material = new Material("Block", Color.FromHex(colours[i]));
            r.Shape = i == 1 ? PrimitiveShape.Cylinder : PrimitiveShape.Box;
            r.Size = new Vector3(1.5f, 1.5f, 1.5f);
            // The floor's top lies at -0.2 + 0.4 / 2 = 0, so half the block height, 0.75, rests
            // the blocks on it; x runs -3.5, 0, 3.5.
            block.Transform.Position = new Vector3(-3.5f + 3.5f * i, 0.75f, 3f);
            // Gives 45, 75 and 105 degrees per second.
            block.AddComponent<Spinner>().degreesPerSecond = 45f + 30f * i;
        }

        var ball = new GameObject("Ball");
        var br = ball.AddComponent<MeshRenderer>();
        br.Shape = PrimitiveShape.Sphere;
        br.Material = new Material("Ball", Color.FromHex("#5BC06A"));
        ball.Transform.Position = new Vector3(0f, 0.5f, 7f);
    }
}
