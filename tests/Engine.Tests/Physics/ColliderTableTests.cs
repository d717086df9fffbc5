using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

public class ColliderTableTests : EngineFixture
{
    /// <summary>
    /// Scene after scene of fresh colliders, beside one that survives every load: the table of colliders by id stays
    /// about as large as the live set (it grew with every collider ever made, some 3 KB a run of the game), and the
    /// survivor, whose id the table's window has long slid past, still hears of each new scene's ball inside it.
    /// </summary>
    [Fact]
    public void Ids_table_stays_the_size_of_the_live_set_over_many_scene_loads()
    {
        MessageLog? log = null;
        SceneManager.RegisterScene(0, "test", () =>
        {
            if (log == null)
            {
                var keep = Build.TriggerBox("keep", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f));
                Object.DontDestroyOnLoad(keep);
                log = keep.AddComponent<MessageLog>();
            }
            Build.Floor(size: 40f);
            for (int i = 0; i < 200; i++) Build.TriggerBox("t" + i, new Vector3(5f + i % 10, 1f, i / 10), Vector3.One);
            Build.Ball("ball", new Vector3(0f, 1f, 0f), kinematic: true);
        });
        var world = PhysicsWorld.Instance;
        Host.Start(0);
        for (int load = 0; load < 60; load++)
        {
            Host.RunFrames(3);
            SceneManager.LoadScene(0);
            Host.RunFrames(1);
        }
        Host.RunFrames(3);
        Assert.Equal(61, log!.Count("TriggerEnter"));
        Assert.True(world.Ids.Span <= 2048, $"table spans {world.Ids.Span} ids for about 200 live colliders");
        Assert.Equal(1, world.Ids.OldCount);
    }
}
