/*
 * Tests the trigger listener on a kinematic figure placed inside a trigger box. Enter events are
 * raised from the start, while stay events need a forwarder component that appears only once
 * somebody subscribes. Copying a figure must give the copy its own listener and forwarder without
 * the subscribers of the first.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Support;

namespace Game.Tests.Gameplay;

/// <summary>The figures' listener: enters always, stays only to a subscriber, copies keep neither subscriber.</summary>
public class TriggerListenerTests : FrameworkFixture
{
    private GameObject _figure = null!;

    private void StartFigureInZone()
    {
        StartScene(() =>
        {
            var zone = new GameObject("zone");
            // A box four units wide around the origin fully holds the figure's sphere of radius
            // 0.5, so they overlap from the first physics step.
            zone.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 4f);
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            _figure = new GameObject("figure");
            _figure.AddComponent<Rigidbody>().IsKinematic = true;
            _figure.AddComponent<SphereCollider>().Radius = 0.5f;
            _figure.AddComponent<TriggerListenerComponent>();
        });
    }

    [Fact]
    public void Enters_are_raised_and_stays_only_once_somebody_listens_for_them()
    {
        StartFigureInZone();
        var listener = _figure.GetComponent<TriggerListenerComponent>()!;
        int enters = 0, stays = 0;
        listener.OnTriggerEnterEvent += _ => enters++;
        Host.RunFrames(5);
        Assert.Equal(1, enters);
        Assert.Null(_figure.GetComponent<TriggerStayForwarder>());

        listener.OnTriggerStayEvent += other =>
        {
            Assert.Equal("zone", other.GameObject.Name);
            stays++;
        };
        Host.RunFrames(5);
        // A range, because five frames need not hold exactly five fixed steps.
        Assert.InRange(stays, 3, 6);
        Assert.Equal(1, enters);
    }

    [Fact]
    public void A_copy_of_a_listened_figure_starts_with_no_subscriber()
    {
        StartFigureInZone();
        int stays = 0;
        _figure.GetComponent<TriggerListenerComponent>()!.OnTriggerStayEvent += _ => stays++;
        // Half a unit away the copy still lies inside the zone, so it would raise stays as well if
        // it had kept the subscriber.
        GameObject copy = Engine.Core.Object.Instantiate(_figure, new Vector3(0f, 0f, 0.5f), Quaternion.Identity);
        Host.RunFrames(5);
        int alone = stays;
        // Had the copy kept the subscriber, both figures would count and the total would be about
        // twice as high.
        Assert.InRange(alone, 3, 6);
        Assert.Same(copy.GetComponent<TriggerListenerComponent>(), copy.GetComponent<TriggerStayForwarder>()!.listener);
    }
}
