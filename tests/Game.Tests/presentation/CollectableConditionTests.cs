/*
 * Drives a collectible condition by hand: the tests write found ids into the tracker's entry for
 * the running scene, invoke the tracker's event, and watch the static timeline queue. The
 * condition has no reference to the queue set by the test; it finds it during the first frame, so
 * that frame must run before any event. One test covers the count and all-found rules, the other
 * how far the cat may stand from its spawn point.
 */
using Corvella.Collectable;
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Ostrevane;

namespace Game.Tests;

public class CollectableConditionTests : GameTest
{
    /// <summary>
    /// The last value is the number of finds at which the director is queued, 0 meaning never. In
    /// the second row the all-found flag outranks the required count: 2 finds would meet the count,
    /// but the entry holds 3, so queueing waits for the third.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1, new[] { 1, 2, 3 }, 1)]
    [InlineData(false, true, 2, new[] { 1, 2, 3 }, 3)]
    [InlineData(false, false, 4, new[] { 1, 2, 3 }, 0)]
    public void The_condition_queues_its_director_once_at_the_find_that_meets_it(bool notMoved, bool all, int required, int[] finds, int queuedAt)
    {
        var (_, cat) = Fixture.Level();
        new GameObject("Spawn").AddComponent<PlayerSpawnPoint>();
        var tracker = new GameObject("Tracker").AddComponent<InteractableTracker>();
        var queue = new GameObject("Queue").AddComponent<QueueTimelineForPlayback>();
        var director = new GameObject("Collectable Scene").AddComponent<PlayableDirector>();
        director.playOnAwake = false;
        var condition = new GameObject("Condition").AddComponent<CollectibleTimelineConditionBehaviour>();
        condition.TargetDirector = director;
        condition._triggerIfPlayerNotMoved = notMoved;
        condition._requiredAllCollectablesCollected = all;
        condition._requiredCollectibleCountFromScene = required;
        Frame();
        var entry = Entry(tracker, 3);
        Assert.Same(queue, condition.timelineQueue);
        int at = 0;
        foreach (int found in finds)
        {
            while (entry.usedInteractableIDS.Count < found) entry.usedInteractableIDS.Add(entry.usedInteractableIDS.Count);
            tracker.OnInteractableInteracted.Invoke();
            // Keeps only the first find that filled the queue; later finds must not move it.
            if (at == 0 && !QueueTimelineForPlayback.TimelineQueueEmpty) at = found;
        }
        Assert.Equal(queuedAt, at);
        Assert.True(QueueTimelineForPlayback.Queued.Count <= 1);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.51f, false)]
    public void A_cat_half_a_unit_from_its_spawn_still_counts_as_not_moved(float away, bool queues)
    {
        var (_, cat) = Fixture.Level();
        new GameObject("Spawn").AddComponent<PlayerSpawnPoint>();
        var tracker = new GameObject("Tracker").AddComponent<InteractableTracker>();
        new GameObject("Queue").AddComponent<QueueTimelineForPlayback>();
        var condition = new GameObject("Condition").AddComponent<CollectibleTimelineConditionBehaviour>();
        condition.TargetDirector = new GameObject("Scene").AddComponent<PlayableDirector>();
        condition._triggerIfPlayerNotMoved = true;
        Frame();
        Entry(tracker, 3).usedInteractableIDS.Add(1);
        cat.transform.position = new Vector3(away, 0, 0);
        tracker.OnInteractableInteracted.Invoke();
        Assert.Equal(queues, !QueueTimelineForPlayback.TimelineQueueEmpty);
    }

    /// <summary>The tracker's entry for the scene now running, holding <paramref name="total"/> collectables.</summary>
    static LevelInteractables Entry(InteractableTracker tracker, int total)
    {
        // A resource the tracker already has is kept, and only the entry for this scene index is
        // replaced.
        tracker.resource ??= DataAsset.Create<InteractableTrackerResource>();
        var entry = new LevelInteractables { maxInteractables = total };
        tracker.resource.levelInteractables[SceneController.Instance?.currentScene ?? SceneManager.GetActiveScene().buildIndex] = entry;
        return entry;
    }
}
