/*
 * Builds the game scene and walks GameScene.StateSystems, matching each row to the objects made
 * for it. Reflection then looks for blank string fields on the systems, so a newly added tag field
 * is covered without a change here.
 */
using System.Reflection;
using Engine.Core;
using Game.Tests.Support;
using Tabrel;
using Tabrel.Content;

namespace Game.Tests.Content;

/// <summary>The scene's state table as built: each row's systems under its state, each with its tags set.</summary>
public class GameSceneTests : FrameworkFixture
{
    [Fact]
    public void Each_state_holds_the_systems_of_its_row_in_order_and_no_system_is_left_with_an_empty_tag()
    {
        StartScene(GameScene.Build);
        GameStateSetuper[] setupers = Object.FindObjectsOfType<GameStateSetuper>().ToArray();

        foreach (var (state, rows) in GameScene.StateSystems)
        {
            // Fails when a state has no setuper or more than one.
            Transform holder = Assert.Single(setupers, s => s.type == state).Transform;
            var systems = Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).GameObject.GetComponent<GameSystem>()!).ToList();
            // Compares sequences, so child order counts as well as type; a child without a
            // GameSystem fails here.
            Assert.Equal(rows.Select(r => r.Type), systems.Select(s => s.GetType()));
            // Covers public instance string fields, inherited ones included; private fields and
            // properties are not looked at.
            foreach (GameSystem system in systems)
                foreach (FieldInfo field in system.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(string)))
                    Assert.False(string.IsNullOrEmpty((string?)field.GetValue(system)), $"{system.GetType().Name}.{field.Name} is empty");
        }
        Assert.Equal(GameTags.TDCS, Object.FindObjectOfType<TeammateDollCollisionSystem>()!.GameObject.Tag);
        Assert.Empty(ErrorLines);
    }
}
