/*
 * Checks how InjectionsInstaller fills the fields of game systems by type. Make builds an
 * installer and a LeafSystem whose class chain carries fields of different access; a test hands
 * over systems and candidate objects, then reads the fields back through public properties. Two
 * tests pass both lists directly, while the last calls the parameterless Process, which takes them
 * from static Bootstrap state and so needs that state filled beforehand.
 */
using Engine.Core;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Framework;

public class InjectionTests : FrameworkFixture
{
    // Written by injection only, through reflection.
#pragma warning disable CS0649
    private class MidSystem : GameSystem
    {
        /// <summary>
        /// Private to a base of the tested LeafSystem, so it must stay null while midProtected, of
        /// the same type, is filled.
        /// </summary>
        private PlayerData? midPrivate;
        protected PlayerData? midProtected;

        public PlayerData? MidPrivate => midPrivate;
        public PlayerData? MidProtected => midProtected;
        public PlayerData? Player => player;
        public GameData? Game => game;
    }

    private sealed class LeafSystem : MidSystem
    {
        public static PlayerData? shared;
        private PlayerData? own;
        /// <summary>
        /// Accepts any candidate, so it shows the order of writing: older, data, newer leaves newer
        /// here.
        /// </summary>
        internal object? anything;
        /// <summary>
        /// No candidate in the first test is assignable to this type, so it must stay null.
        /// </summary>
        public IComparable? notMatched;

        public PlayerData? Own => own;
    }
#pragma warning restore CS0649

    private static (InjectionsInstaller Installer, LeafSystem System) Make()
    {
        var installer = new GameObject("injection").AddComponent<InjectionsInstaller>();
        var system = new GameObject("leaf").AddComponent<LeafSystem>();
        return (installer, system);
    }

    [Fact]
    public void Own_fields_of_any_access_and_inherited_non_private_fields_receive_the_last_matching_object()
    {
        var (installer, system) = Make();
        var (older, newer) = (new PlayerData(), new PlayerData());
        var data = new GameData();
        // The two PlayerData objects stand apart in the list, so a first-match rule would leave
        // older in the fields and fail the checks.
        installer.Process(new GameSystem[] { system }, new object[] { older, data, newer });

        Assert.Same(newer, system.Own);
        Assert.Same(newer, system.MidProtected);
        Assert.Same(newer, system.Player);
        Assert.Same(data, system.Game);
        Assert.Same(newer, system.anything); // object takes everything; the last one stays
        Assert.Null(system.MidPrivate);
        Assert.Null(LeafSystem.shared);
        Assert.Null(system.notMatched);
    }

    [Fact]
    public void Nothing_to_inject_writes_nothing_and_an_unknown_asset_type_changes_nothing()
    {
        var (installer, system) = Make();
        installer.Inject(new GameSystem[] { system }, Array.Empty<object>());
        // Null systems must be accepted without an exception, just like the empty object list
        // above.
        installer.Inject(null, new object[] { new PlayerData() });
        Assert.Null(system.Player);

        var record = new PlayerData();
        installer.Process(new GameSystem[] { system }, new object[] { record, new GameConfig() });
        // A call without a PlayerData must not reset the field, so the record from the call before
        // is still there.
        installer.Process(new GameSystem[] { system }, new object[] { new Tabrel.Pooling.Pool() });
        Assert.Same(record, system.Player);
    }

    [Fact]
    public void An_empty_extra_asset_is_reported_naming_the_slot_system_and_field()
    {
        var (installer, system) = Make();
        // Slot 0 is filled and slot 1 is null, so the message has to give index 1.
        installer.additionalInjections = new Engine.Storage.Asset?[] { new GameConfig(), null };
        Bootstrap.systems = new Dictionary<Type, GameSystem> { [typeof(LeafSystem)] = system };
        Bootstrap.itemsToInject.Add(new PlayerData());
        var e = Assert.Throws<InvalidOperationException>(installer.Process);
        Assert.Contains("additionalInjections[1] of InjectionsInstaller 'injection' is empty", e.Message);
        Assert.Matches("field '\\w+' of system LeafSystem on 'leaf'", e.Message);
        // A valid PlayerData was queued, yet the field is still null: the empty slot is found
        // before this field is written.
        Assert.Null(system.Player);
    }
}
