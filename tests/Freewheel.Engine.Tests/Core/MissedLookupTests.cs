/*
 * Makes lookups fail for objects, tags, delayed calls and sequences, and compares the run's
 * MissedLookups with the entries expected, in order. An entry holds the scene, the kind of lookup,
 * the name and the type name of the behaviour that was running. Seeker repeats its lookups in
 * every update to show that a repeat adds nothing, while Caller asks once at start for names that
 * are missing or of the wrong kind. A miss is also logged, so some tests read the log too.
 */
using System.Collections;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Core;

/// <summary>The run records each lookup by name that found nothing, once, with the behaviour that made it.</summary>
public class MissedLookupTests
{
    public sealed class Seeker : Behaviour
    {
        public string Missing = "Nowhere";
        public GameObject? Found;
        protected internal override void OnUpdate()
        {
            // Succeeds in the first test, to show that a lookup that finds something leaves no
            // record.
            Found = GameObject.Find("Present");
            GameObject.Find(Missing);
            GameObject.FindWithTag("Unseen");
        }
    }

    public sealed class Caller : Behaviour
    {
        protected internal override void OnStart()
        {
            Invoke("Nope", 0f);
            StartSequence("NoSequence");
            StartSequence(nameof(Plain)); // a method, but not a sequence
            // This lookup succeeds, so Plain is recorded only for the attempt to start it as a
            // sequence.
            Invoke(nameof(Plain), 0f);
            StartSequence(nameof(Steps));
        }

        public void Plain() { }
        IEnumerator Steps() { yield return null; }
    }

    [Fact]
    public void A_lookup_that_fails_every_frame_is_recorded_once_with_its_scene_and_behaviour_and_found_ones_not_at_all()
    {
        var rt = TestWorld.Start(_ =>
        {
            new GameObject("Present");
            new GameObject("Hidden").SetActive(false); // inactive objects are not found by name
            // The name is replaced before the first update, so "Nowhere" is not looked up in this
            // test.
            new GameObject("Seeker").AddComponent<Seeker>().Missing = "Hidden";
        });
        // 30 frames make 60 failed lookups, which must come down to two entries.
        rt.Frames(30);
        Assert.Equal(new[]
        {
            new MissedLookup("Test", LookupKind.Object, "Hidden", "Seeker"),
            new MissedLookup("Test", LookupKind.Tag, "Unseen", "Seeker"),
        }, rt.MissedLookups);
        Assert.Equal(1, Log.Recent().Count(l => l.Text == "Lookup: Object \"Hidden\" not found by Seeker in Test"));
    }

    [Fact]
    public void The_same_miss_in_another_scene_is_recorded_again_under_that_scene()
    {
        var rt = TestWorld.Start(_ => new GameObject("Seeker").AddComponent<Seeker>(),
            _ => new GameObject("Seeker").AddComponent<Seeker>());
        rt.Frames(2);
        // The following frames leave time for the second scene to load and for its own Seeker to
        // update and miss the same name again.
        SceneManager.LoadScene(1);
        rt.Frames(3);
        Assert.Equal(new[] { "Test", "Test2" },
            rt.MissedLookups.Where(m => m.Name == "Nowhere").Select(m => m.Scene));
    }

    [Fact]
    public void Lookups_outside_a_behaviour_are_recorded_without_one()
    {
        var rt = TestWorld.Start(_ => { });
        // Called from the test itself, with no behaviour running, so the entry's last field is
        // null; the search returns an empty result, not null.
        Assert.Empty(GameObject.FindGameObjectsWithTag("coins"));
        Assert.Equal(new MissedLookup("Test", LookupKind.Tag, "coins", null), Assert.Single(rt.MissedLookups));
    }

    [Fact]
    public void Delayed_calls_and_sequences_by_a_name_that_is_not_there_are_errors_naming_the_object_and_behaviour()
    {
        var rt = TestWorld.Start(_ => new GameObject("Host").AddComponent<Caller>());
        rt.Frames(3);
        // "Nope" comes first although its call would only be due a frame later: the miss is
        // recorded when the call is asked for, so the entries follow the order of the requests in
        // OnStart.
        Assert.Equal(new[]
        {
            new MissedLookup("Test", LookupKind.DelayedCall, "Nope", "Caller"),
            new MissedLookup("Test", LookupKind.Sequence, "NoSequence", "Caller"),
            new MissedLookup("Test", LookupKind.Sequence, "Plain", "Caller"),
        }, rt.MissedLookups);
        var errors = Log.Recent().Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains("Delayed call: Host/Caller has no method Nope() to invoke", errors);
        Assert.Contains("Host/Caller has no sequence method NoSequence() to start", errors);
        // A missing name is reported but not thrown, which is why OnStart gets through its later
        // requests.
        Assert.Empty(rt.Exceptions);
    }
}
