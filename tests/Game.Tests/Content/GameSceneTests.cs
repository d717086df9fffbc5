/*
 * Starts the real game scene and checks its wiring, then checks the rules that order its states.
 * The scene tests call StartGame first and then read the systems and state descriptions found in
 * the scene. The start order tests need no scene: they pass small row arrays straight to
 * StateRows.StartOrderOf.
 */
using System.Reflection;
using Engine.Core;
using Game.Tests.Support;
using Source.Scripts.Systems.Game;
using Tabrel;
using Tabrel.Content;

namespace Game.Tests.Content;

/// <summary>The game scene as it starts: its states, their changes and the wiring of their systems.</summary>
public class GameSceneTests : FrameworkFixture
{
    private void StartGame()
    {
        StartScene(GameScene.Build);
        Host.RunFrames(1);
    }

    [Fact]
    public void The_scene_reaches_the_menu_with_every_system_registered_tagged_and_linked()
    {
        StartGame();

        Assert.Empty(ErrorLines);
        Assert.Equal(EGamestate.Menu, Bootstrap.GetCurrentGamestate());
        GameSystem[] onScene = Object.FindObjectsOfType<GameSystem>().ToArray();
        // The registry is keyed by concrete type, so equal counts, with the lookup below, show
        // that each system in the scene has its own entry.
        Assert.Equal(onScene.Length, Bootstrap.systems.Count);
        foreach (GameSystem system in onScene)
        {
            Assert.Same(system, Bootstrap.systems[system.GetType()]);
            // Reflection covers public instance fields: strings must be filled, links to systems
            // must match the registry, and other field types are passed over.
            foreach (FieldInfo field in system.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                object? value = field.GetValue(system);
                if (field.FieldType == typeof(string))
                    Assert.False(string.IsNullOrEmpty((string?)value), $"{system.GetType().Name}.{field.Name} is empty");
                // Systems point at each other through the one registry.
                else if (typeof(GameSystem).IsAssignableFrom(field.FieldType))
                    Assert.True(value != null && ReferenceEquals(value, Bootstrap.systems[field.FieldType]), $"{system.GetType().Name}.{field.Name} is not the registered {field.FieldType.Name}");
            }
        }
        // Dolls find the chain joiner by its tag.
        Assert.Same(Bootstrap.GetSystem<TeammateDollCollisionSystem>().GameObject, GameObject.FindWithTag(GameTags.TDCS));
    }

    [Fact]
    public void Every_change_leads_to_a_described_state_and_the_race_can_end_in_each_outcome()
    {
        StartGame();
        // ToDictionary throws on a repeated key, so this also requires that no state is described
        // twice.
        var described = Object.FindObjectsOfType<GameStateSetuper>().ToDictionary(s => s.type);

        var reached = new HashSet<EGamestate>();
        var next = new Queue<EGamestate>(new[] { Bootstrap.GetCurrentGamestate() });
        // Walks the allowed transitions breadth first from the current state. A state already in
        // reached is skipped, which ends the walk when transitions form a loop, and a target is
        // checked for a description before it is queued, so the lookup by state cannot fail on it
        // later.
        while (next.Count > 0)
        {
            EGamestate state = next.Dequeue();
            if (!reached.Add(state)) continue;
            foreach (EGamestate to in described[state].allowedTransitions)
            {
                Assert.True(described.ContainsKey(to), $"{state} may change to {to}, which has no description");
                next.Enqueue(to);
            }
        }
        // The first set is the required part: reached may hold more states, but must hold these.
        Assert.Superset(new HashSet<EGamestate> { EGamestate.Game, EGamestate.Battle, EGamestate.Win, EGamestate.Lose, EGamestate.Tie }, reached);
        // The race decides the run without a battle when a runner dies.
        Assert.Superset(new HashSet<EGamestate> { EGamestate.Battle, EGamestate.Win, EGamestate.Lose }, described[EGamestate.Game].allowedTransitions.ToHashSet());
    }

    [Fact]
    public void Two_rows_on_one_start_step_are_refused_naming_both()
    {
        StateRow[] rows = { new(EGamestate.Loading) { Start = 1 }, new(EGamestate.Menu) { Start = 1 } };

        var e = Assert.Throws<InvalidOperationException>(() => StateRows.StartOrderOf(rows));

        Assert.Equal("GameScene: Loading and Menu both take start step 1.", e.Message);
    }

    [Fact]
    public void Start_steps_give_the_order_whatever_the_order_of_the_rows()
    {
        // Steps 1 and 3 show that a gap is accepted, and Game, which is given no step, stays out
        // of the resulting order.
        StateRow[] rows = { new(EGamestate.Menu) { Start = 3 }, new(EGamestate.Game), new(EGamestate.Loading) { Start = 1 } };

        Assert.Equal(new[] { EGamestate.Loading, EGamestate.Menu }, StateRows.StartOrderOf(rows));
    }
}
