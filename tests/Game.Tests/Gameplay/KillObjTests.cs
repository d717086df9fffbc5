/*
 * Checks when a kill object removes the floor sector beneath it, how long it then stays disarmed,
 * and which way its struck part turns. Build makes the scene and lets it settle with plenty of
 * time left on StaticValues.time. A test then lowers that shared time into the kill window and
 * runs frames, so that the trigger contact causes the strike. A strike hides the sector and the
 * struck part and shows the hole.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Support;
using Source.Scripts;

namespace Game.Tests.Gameplay;

/// <summary>One floor piece and one kill object standing on it, nothing else.</summary>
public class KillObjTests : FrameworkFixture
{
    private GameObject _sector = null!;
    private GameObject _hole = null!;
    private KillObj _kill = null!;

    /// <summary>
    /// The tag given here goes on the floor, while the kill object looks for "Sector". Any other
    /// value therefore makes a floor that it touches but must not strike.
    /// </summary>
    private void Build(string sectorTag = "Sector", int radians = 90, bool asleep = false)
    {
        StartScene(() =>
        {
            _sector = new GameObject("Sector") { Tag = sectorTag };
            BoxCollider floor = _sector.AddComponent<BoxCollider>();
            floor.Size = new Vector3(4f, 0.6f, 4f);
            // Half the height of 0.6 below zero puts the floor's top at y = 0.
            floor.Center = new Vector3(0f, -0.3f, 0f);
            _hole = new GameObject("Hole") { Tag = "DeathZone" };
            _hole.SetActive(false);
            Sector s = _sector.AddComponent<Sector>();
            s.killTrigger = _hole;
            s.radians = radians;

            var kill = new GameObject("Kill");
            kill.AddComponent<Rigidbody>().IsKinematic = true;
            BoxCollider box = kill.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.9f, 1.8f, 0.9f);
            // The box reaches from y = -0.5 to 1.3, so it sinks half a unit into the floor and the
            // two touch from the start.
            box.Center = new Vector3(0f, 0.4f, 0f);
            var hammer = new GameObject("Hammer", kill.Transform);
            _kill = kill.AddComponent<KillObj>();
            _kill.rotObj = hammer;
            _kill.sectorTag = "Sector";
            // A platform's rotating part sleeps until its platform becomes current.
            if (asleep) kill.SetActive(false);
        });
        // Far outside the kill window, so the frames that settle the contact cannot cause a strike
        // before the test is ready.
        StaticValues.time = 5f;
        Host.RunFrames(3);
    }

    /// <summary>
    /// The window closes at 0.3 inclusive: 0.31 does nothing and 0.3 strikes. It has no lower end,
    /// as -1 strikes too. The last two rows are inside the window but have the wrong floor tag or a
    /// disarmed object.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "Sector", true, false)]
    [InlineData(0.31f, "Sector", true, false)]
    [InlineData(0.3f, "Sector", true, true)]
    [InlineData(0.05f, "Sector", true, true)]
    [InlineData(-1f, "Sector", true, true)]
    [InlineData(0.3f, "Floor", true, false)]
    [InlineData(0.3f, "Sector", false, false)]
    public void An_armed_kill_object_strikes_the_sector_it_touches_in_the_kill_window(float timeLeft, string tag, bool armed, bool strikes)
    {
        Build(tag);
        _kill.canCollide = armed;
        StaticValues.time = timeLeft;
        Host.RunFrames(3);

        Assert.Equal(!strikes, _sector.ActiveSelf);
        Assert.Equal(strikes, _hole.ActiveSelf);
        Assert.Equal(!strikes, _kill.rotObj.ActiveSelf);
        // False in two cases: the object was never armed, or it struck and disarmed itself.
        Assert.Equal(armed && !strikes, _kill.canCollide);
        if (strikes) Assert.Same(_sector, _kill.sectorObj);
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void A_strike_disarms_for_two_seconds_and_the_sector_stays_gone()
    {
        Build();
        StaticValues.time = 0.3f;
        Host.RunFrames(2);
        Assert.False(_kill.canCollide);
        float struckAt = Time.TimeSinceStart;

        Host.RunUntil(() => _kill.canCollide, 60 * 3, "the re-arming");
        // The tolerance of 0.05 seconds is three frames, since the strike is timed after two
        // frames and re-arming is seen at frame steps.
        Assert.InRange(Time.TimeSinceStart - struckAt, 2f - 0.05f, 2f + 0.05f);
        Assert.True(_kill.rotObj.ActiveSelf);
        Assert.False(_sector.ActiveSelf);
        Assert.True(_hole.ActiveSelf);
    }

    /// <summary>
    /// Larger angles fit several rules, and the cases fix their order. 540 is a multiple of both
    /// 270 and 180 and gives 270, so 270 is tried before 180. 360 gives 0 and not 180, so the full
    /// turn comes before both. 450 fits just 90.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(90, 90f)]
    [InlineData(180, 180f)]
    [InlineData(270, 270f)]
    [InlineData(360, 0f)]
    [InlineData(450, 90f)]
    [InlineData(540, 270f)]
    [InlineData(810, 270f)]
    public void The_struck_part_turns_to_the_sector_angle_by_the_first_rule_that_holds(int radians, float yaw)
    {
        Build(radians: radians);
        // A start at 33 degrees matches no expected angle, so a part that did not turn fails every
        // row, the 0 rows included.
        _kill.rotObj.Transform.Rotation = Transform.Euler(0f, 33f, 0f);
        StaticValues.time = 0.2f;
        // Two frames for the strike, the length of the turn in frames, and two to spare.
        Host.RunFrames(2 + (int)(KillObj.TurnSeconds * 60f) + 2);
        Assert.Equal(yaw, Transform.ToEuler(_kill.rotObj.Transform.Rotation).Y % 360f, 1);
    }

    [Fact]
    public void An_angle_that_is_no_multiple_of_90_turns_nothing()
    {
        Build(radians: 45);
        _kill.rotObj.Transform.Rotation = Transform.Euler(0f, 33f, 0f);
        StaticValues.time = 0.2f;
        Host.RunFrames(20);
        // The strike itself still happens; just the turn is skipped.
        Assert.False(_sector.ActiveSelf);
        Assert.Equal(33f, Transform.ToEuler(_kill.rotObj.Transform.Rotation).Y, 2);
    }

    [Fact]
    public void A_kill_object_woken_inside_the_kill_window_strikes_without_an_error()
    {
        Build(asleep: true);
        // The time must be in the window before the object wakes, so that its very first contact
        // is already a strike.
        StaticValues.time = 0.25f;
        // Woken between frames, so the next frame's physics step comes before its start, as with two steps in a frame.
        _kill.GameObject.SetActive(true);
        Host.RunFrames(2);

        Assert.Empty(ErrorLines);
        Assert.False(_sector.ActiveSelf);
        Assert.True(_hole.ActiveSelf);
        Assert.False(_kill.canCollide);
    }
}
