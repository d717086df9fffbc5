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
    [Fact]
    public void A_reset_after_a_race_leaves_nothing_of_it_and_the_next_run_starts_as_in_a_fresh_process()
    {
        StartRace(SmallCourse());
        StaticValues.canChange = true;
        StaticValues.gameEnded = true;
        PoolingSystem.InitPool(GameObject.CreateTemplate("coin"), 2, false, 0f);
        Bootstrap.ChangeGameState(EGamestate.Win);
        Assert.NotEmpty(UIManager.stateScreens);

        GameRuntime.Reset();

        Assert.Null(Bootstrap.currentState);
        Assert.Empty(Bootstrap.gameStates);
        Assert.Empty(Bootstrap.systems);
        Assert.Empty(Bootstrap.itemsToInject);
        Assert.Equal((EGamestate)0, Bootstrap.GetLastGamestate());
        Assert.Empty(UIManager.stateScreens);
        Assert.Empty(PoolingSystem.dataDictionary);
        Assert.False(StaticValues.canChange || StaticValues.gameEnded);
        Assert.IsType<FileAnalyticsClient>(GAInitializer.Client);

        GAInitializer.Client = Analytics;
        StartMenu(SmallCourse());
        // One run's objects to inject, as at a launch: the progress record, the configuration and the run data.
        Assert.Equal(3, Bootstrap.itemsToInject.Count);
        Assert.Equal((EGamestate)0, Bootstrap.GetLastGamestate());
        Assert.Empty(ErrorLines);
    }
}
