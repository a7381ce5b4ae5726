/*
 * Turns a validated timeline into a tree of Playable nodes and works out, for each processed
 * frame, which clips run and with what weight. Build wires the tree and fires the create hooks;
 * the director then calls Evaluate for a frame, PauseAll when it pauses and Destroy when it ends.
 * The Playing and MixerPlaying flags remember which nodes have been told to play, so a pause hook
 * only follows a play hook. A hook may stop the director and so destroy the graph in mid-frame,
 * which is why Evaluate checks _valid after its calls.
 */
namespace Mindpaw.Engine.Timeline;

/// <summary>
/// The running form of a timeline on one director, built on each Play: a root node, one mixer node per track
/// and one node per clip, each clip with a fresh behaviour. Invalid once the director stops.
/// </summary>
public sealed class PlayableGraph
{
    /// <summary>The graph of a director that is not playing.</summary>
    public static readonly PlayableGraph Invalid = new(null);

    readonly PlayableDirector? _director;
    bool _valid, _destroyed;
    Playable _root = Playable.Null;
    internal TrackRun[] Tracks = [];
    internal double Duration;
    /// <summary>
    /// Time of the previous Evaluate, from which the next frame's window starts.
    /// </summary>
    double _lastTime;

    // the frame being evaluated; signal tracks read it
    internal double FrameFrom, FrameTo;
    internal bool FrameFirst, FrameSeek, FrameWrapped;
    internal FrameEvaluation FrameType;

    internal sealed class ClipRun(TimelineClip clip, Playable playable, double previousEnd, double nextStart)
    {
        public readonly TimelineClip Clip = clip;
        public readonly Playable Playable = playable;
        public readonly double PreviousEnd = previousEnd, NextStart = nextStart;
        /// <summary>
        /// Active says whether the clip covers the frame's time; Playing says whether its behaviour
        /// has been told to play. Evaluate fires play and pause hooks where the two differ.
        /// </summary>
        public bool Active, Playing;
    }

    internal sealed class TrackRun(TrackAsset track, Playable mixer, ClipRun[] clips)
    {
        public readonly TrackAsset Track = track;
        public readonly Playable Mixer = mixer;
        public readonly ClipRun[] Clips = clips;
        public bool MixerPlaying;
    }

    PlayableGraph(PlayableDirector? director) { _director = director; }

    public bool IsValid() => _valid;
    /// <summary>The director that plays this graph; its bindings resolve the timeline's references.</summary>
    public PlayableDirector? GetResolver() => _director;
    public int GetRootPlayableCount() => _valid ? 1 : 0;
    public Playable GetRootPlayable(int index) => _valid && index == 0 ? _root : Playable.Null;

    internal Playable Root => _root;

    internal static PlayableGraph Build(PlayableDirector director, TimelineAsset asset)
    {
        // Leaves each track's clips non-null, with content and sorted by start; the neighbour
        // times worked out below depend on that order.
        asset.Validate();
        var g = new PlayableGraph(director) { Duration = asset.duration };
        g._root = new Playable(g, null) { _duration = g.Duration };
        var owner = director.gameObject;
        var runs = new List<TrackRun>();
        foreach (var track in asset.tracks)
        {
            // A muted track gets no nodes, yet its end still counts in asset.duration, so muting
            // the longest track does not shorten playback.
            if (track.muted) continue;
            var clips = track.clips;
            var clipRuns = new ClipRun[clips.Count];
            double prevEnd = double.NegativeInfinity;
            for (int i = 0; i < clips.Count; i++)
            {
                var clip = clips[i];
                PlayableBehaviour? b = null;
                // If this throws, b stays null and the clip keeps its node, so the mixer's inputs
                // still line up with the track's clips.
                try { b = clip.asset!.CreateBehaviour(g, owner); }
                catch (Exception e) { World.Fault(e, $"{clip.asset!.GetType().Name}.CreateBehaviour on {director.name}"); }
                double next = i + 1 < clips.Count ? clips[i + 1].start : double.PositiveInfinity;
                clipRuns[i] = new ClipRun(clip, new Playable(g, b) { _duration = clip.duration }, prevEnd, next);
                // Clips may overlap, so the latest end so far is kept, not the last clip's. With
                // clips at 0-10, 2-4 and 12-15, the third gets a previous end of 10, and its
                // pre-hold cannot begin before that.
                prevEnd = Math.Max(prevEnd, clip.end);
            }
            PlayableBehaviour? mixer = null;
            try { mixer = track.CreateTrackMixer(g, owner, clips.Count); }
            catch (Exception e) { World.Fault(e, $"{track.GetType().Name}.CreateTrackMixer on {director.name}"); }
            var mixerNode = new Playable(g, mixer)
            {
                _duration = g.Duration,
                _inputs = clipRuns.Select(c => c.Playable).ToArray(),
                _weights = new float[clipRuns.Length],
            };
            runs.Add(new TrackRun(track, mixerNode, clipRuns));
        }
        g.Tracks = runs.ToArray();
        g._root._inputs = runs.Select(r => r.Mixer).ToArray();
        g._root._weights = runs.Select(_ => 1f).ToArray();
        // Set before the create hooks, so a behaviour can already reach the finished tree through
        // GetRootPlayable.
        g._valid = true;
        foreach (var tr in g.Tracks)
        {
            foreach (var cr in tr.Clips) g.Call(Hook.Create, cr.Playable, default, null);
            g.Call(Hook.Create, tr.Mixer, default, null);
        }
        return g;
    }

    enum Hook { Create, Play, Process, Pause, Destroy }

    /// <summary>
    /// Runs one hook of a node's behaviour and catches what it throws, so one failing behaviour
    /// does not cut off the others. A node without a behaviour is passed over but still carries its
    /// time and weight.
    /// </summary>
    void Call(Hook hook, Playable p, FrameData info, object? playerData)
    {
        var b = p._behaviour;
        if (b is null) return;
        try
        {
            switch (hook)
            {
                case Hook.Create: b.OnPlayableCreate(p); break;
                case Hook.Play: b.OnBehaviourPlay(p, info); break;
                case Hook.Process: b.ProcessFrame(p, info, playerData); break;
                case Hook.Pause: b.OnBehaviourPause(p, info); break;
                case Hook.Destroy: b.OnPlayableDestroy(p); break;
            }
        }
        catch (Exception e) { World.Fault(e, $"{b.GetType().Name}.{hook} on {_director?.name}"); }
    }

    /// <summary>Processes one frame at timeline time <paramref name="time"/>.</summary>
    internal void Evaluate(double time, float deltaTime, FrameEvaluation type, bool seek, bool first, bool wrapped)
    {
        if (!_valid) return;
        // On the first frame the window is empty (from equals to), as there is no earlier time to
        // start from.
        FrameFrom = first ? time : _lastTime;
        FrameTo = time;
        FrameFirst = first;
        FrameSeek = seek;
        FrameWrapped = wrapped;
        FrameType = type;
        _lastTime = time;
        _root._time = time;
        _root._playState = PlayState.Playing;
        foreach (var tr in Tracks)
        {
            // Looked up again each frame, so a binding changed during playback reaches the
            // behaviours at the next one.
            object? binding = _director!.ResolveBinding(tr.Track);
            var weights = tr.Mixer._weights;
            for (int i = 0; i < tr.Clips.Length; i++)
            {
                var cr = tr.Clips[i];
                cr.Active = cr.Clip.IsActive(time, Duration, cr.PreviousEnd, cr.NextStart, out double local);
                cr.Playable._time = local;
                // Writes into the mixer's own weight array, before any hook of this track runs, so
                // they all see this frame's weights. A held clip is weighed at its edge: with an
                // ease out, a post-hold gives 0.
                weights[i] = cr.Active ? cr.Clip.EvaluateWeight(local) : 0f;
            }
            // Clips that end are paused before others start, so at a cut the old clip lets go of
            // the bound object before the new one takes it.
            for (int i = 0; i < tr.Clips.Length; i++)
            {
                var cr = tr.Clips[i];
                if (!cr.Playing || cr.Active) continue;
                cr.Playing = false;
                cr.Playable._playState = PlayState.Paused;
                Call(Hook.Pause, cr.Playable, new FrameData(0f, deltaTime, type, seek), null);
                if (!_valid) return;
            }
            if (!tr.MixerPlaying)
            {
                tr.MixerPlaying = true;
                tr.Mixer._playState = PlayState.Playing;
                Call(Hook.Play, tr.Mixer, new FrameData(1f, deltaTime, type, seek), null);
                if (!_valid) return;
            }
            for (int i = 0; i < tr.Clips.Length; i++)
            {
                var cr = tr.Clips[i];
                if (!cr.Active || cr.Playing) continue;
                cr.Playing = true;
                cr.Playable._playState = PlayState.Playing;
                Call(Hook.Play, cr.Playable, new FrameData(weights[i], deltaTime, type, seek), null);
                if (!_valid) return;
            }
            // A separate pass, so every clip starting this frame has had its play hook before any
            // clip of the track is processed. Playing is tested again because a hook may have
            // paused the director meanwhile.
            for (int i = 0; i < tr.Clips.Length; i++)
            {
                var cr = tr.Clips[i];
                if (!cr.Active || !cr.Playing) continue;
                Call(Hook.Process, cr.Playable, new FrameData(weights[i], deltaTime, type, seek), binding);
                if (!_valid) return;
            }
            Call(Hook.Process, tr.Mixer, new FrameData(1f, deltaTime, type, seek), binding);
            if (!_valid) return;
        }
    }

    /// <summary>Tells every playing clip and mixer that playback paused; the next frame plays them again.</summary>
    internal void PauseAll()
    {
        var info = new FrameData(0f, 0f, FrameEvaluation.Playback, false);
        _root._playState = PlayState.Paused;
        foreach (var tr in Tracks)
        {
            foreach (var cr in tr.Clips)
            {
                if (!cr.Playing) continue;
                // Cleared before the hook runs, so a nested call does not pause the clip twice; it
                // also makes the next Evaluate send the play hook again after a resume.
                cr.Playing = false;
                cr.Playable._playState = PlayState.Paused;
                Call(Hook.Pause, cr.Playable, info, null);
            }
            if (!tr.MixerPlaying) continue;
            tr.MixerPlaying = false;
            tr.Mixer._playState = PlayState.Paused;
            Call(Hook.Pause, tr.Mixer, info, null);
        }
    }

    /// <summary>Pauses what plays, then tells every behaviour the graph is gone.</summary>
    internal void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        PauseAll();
        foreach (var tr in Tracks)
        {
            foreach (var cr in tr.Clips) Call(Hook.Destroy, cr.Playable, default, null);
            Call(Hook.Destroy, tr.Mixer, default, null);
        }
        // Cleared last, so the pause and destroy hooks still see a valid graph; an Evaluate
        // further up the stack then returns.
        _valid = false;
    }
}
