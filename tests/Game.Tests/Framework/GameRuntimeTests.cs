using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;
using Game.Tests.Support;
using Source.Scripts;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Pooling;

namespace Game.Tests.Framework;

/// <summary>One reset takes a process that has played back to a fresh launch, so tools and tests can play again in it.</summary>
public class GameRuntimeTests : RaceFixture
{
    /// <summary>
    /// Statics of the game that a reset leaves as they are, on purpose: made once from code or content and the same
    /// for every run, so keeping them is what saves the next run the work. Anything else a run changes, a reset must
    /// put back.
    /// </summary>
    private static readonly HashSet<string> KeptOnPurpose = new()
    {
        // Which fields of each class take injection: read from the classes once.
        "Tabrel.InjectableFieldTable.fieldsByType",
    };

    [Fact]
    public void A_reset_after_a_race_puts_every_static_of_the_game_back_as_a_fresh_launch_has_it()
    {
        GameRuntime.Reset();
        Dictionary<string, string> fresh = Statics();

        GAInitializer.Client = Analytics;
        StartRace(SmallCourse());
        Host.RunFrames(120);
        StaticValues.canChange = true;
        StaticValues.gameEnded = true;
        PoolingSystem.InitPool(GameObject.CreateTemplate("coin"), 2, false, 0f);
        Bootstrap.ChangeGameState(EGamestate.Win);
        Host.RunFrames(30);
        Assert.NotEmpty(UIManager.stateScreens);

        GameRuntime.Reset();

        Dictionary<string, string> after = Statics();
        var left = fresh.Keys.Where(k => !KeptOnPurpose.Contains(k) && fresh[k] != after[k]).Select(k => $"{k}: {fresh[k]} -> {after[k]}").ToList();
        Assert.True(left.Count == 0, "the reset leaves these as the run made them:\n" + string.Join("\n", left));

        GAInitializer.Client = Analytics;
        StartMenu(SmallCourse());
        // One run's objects to inject, as at a launch: the progress record, the configuration and the run data.
        Assert.Equal(3, Bootstrap.itemsToInject.Count);
        Assert.Equal((EGamestate)0, Bootstrap.GetLastGamestate());
        Assert.Empty(ErrorLines);
    }

    /// <summary>Every static field of the game's own code (constants and the compiler's caches aside), as a short print.</summary>
    private static Dictionary<string, string> Statics()
    {
        var prints = new Dictionary<string, string>();
        foreach (Type type in typeof(GameRuntime).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.Name.Contains('<')) continue;
                prints[type.FullName + "." + f.Name] = Print(f.GetValue(null));
            }
        }
        return prints;
    }

    /// <summary>What a run can leave in a field: a value, a count of items, a set of subscribers, or which object it is.</summary>
    private static string Print(object? value) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        Delegate d => $"{d.GetInvocationList().Length} subscriber(s)",
        ICollection c => $"{value.GetType().Name} of {c.Count}",
        ValueType => value.ToString() ?? "",
        _ => value.GetType().Name + " #" + RuntimeHelpers.GetHashCode(value),
    };
}
