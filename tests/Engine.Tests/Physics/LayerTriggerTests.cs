using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

/// <summary>Layers set to ignore each other's triggers: no pair while they are, the pair back once they are not.</summary>
public class LayerTriggerTests : EngineFixture
{
    [Theory]
    [InlineData(false)] // a trigger on a body against a static solid
    [InlineData(true)] // a solid on a body against a static trigger
    public void Ignored_layers_make_no_pair_and_a_layer_change_of_a_collider_standing_still_counts(bool solidOnBody)
    {
        GameObject floor = null!, ball = null!;
        StartScene(() =>
        {
            floor = Build.Floor();
            floor.GetComponent<BoxCollider>()!.IsTrigger = solidOnBody;
            ball = Build.Ball("ball", new Vector3(0f, 0.4f, 0f), kinematic: true);
            ball.GetComponent<SphereCollider>()!.IsTrigger = !solidOnBody;
            ball.Layer = 3;
            floor.Layer = 5;
        });
        Engine.Physics.Physics.IgnoreLayerTriggers(3, 5);
        var pairs = PhysicsWorld.Instance.Triggers;
        Host.RunFrames(3);
        Assert.Empty(pairs.Previous);

        floor.Layer = 4;
        Host.RunFrames(2);
        Assert.Single(pairs.Previous);

        floor.Layer = 5;
        Host.RunFrames(2);
        Assert.Empty(pairs.Previous);

        Engine.Physics.Physics.IgnoreLayerTriggers(5, 3, ignore: false);
        Host.RunFrames(2);
        Assert.Single(pairs.Previous);
    }
}
