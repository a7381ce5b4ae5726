/*
 * Sends named signals from the track's mixer, so the track needs no clips. When the graph
 * processes the mixer, Emitter reads the frame's window and flags from the graph and passes each
 * signal that falls due to Send. Send tries the target's SignalReceiver components first, and its
 * scripts only when no reaction took the signal.
 */
namespace Mindpaw.Engine.Timeline;

/// <summary>
/// Sends its signals to the bound object as playback passes them (a jump of the time skips the signals it passes
/// over): to its <see cref="SignalReceiver"/> reactions, or else to a method of that name on its scripts.
/// </summary>
[TrackBindingType(typeof(GameObject))]
public sealed class SignalTrack : TrackAsset
{
    public List<SignalEmitter> signals = new();

    /// <summary>
    /// A signal at 12 s after a last clip ending at 10 s stretches the track to 12 s, so playback
    /// reaches it.
    /// </summary>
    public override double end => Math.Max(base.end, signals.Count == 0 ? 0 : signals.Max(s => s?.time ?? 0));

    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) =>
        new Emitter(this, signals.Where(s => s is not null && s.signal.Length > 0).OrderBy(s => s.time).ToArray());

    sealed class Emitter(SignalTrack track, SignalEmitter[] signals) : PlayableBehaviour
    {
        readonly HashSet<string> _warned = new(StringComparer.Ordinal);

        public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
        {
            var g = playable.GetGraph();
            if (g.FrameType != FrameEvaluation.Playback || g.FrameSeek) return;
            double from = g.FrameFrom, to = g.FrameTo;
            foreach (var s in signals)
            {
                // The window excludes its start, so a signal on a frame boundary is sent once; the
                // first frame's window is empty and needs an exact match. When a 10 s loop wraps
                // from 9.9 to 0.1, signals at 9.95 and 0.05 are both due.
                bool due = g.FrameFirst ? s.time == to
                    : g.FrameWrapped ? s.time > from || s.time <= to
                    : s.time > from && s.time <= to;
                if (due) Send(s.signal, playerData as GameObject, g.GetResolver());
            }
        }

        void Send(string signal, GameObject? target, PlayableDirector? director)
        {
            if (target is not { IsAlive: true })
            {
                if (_warned.Add("")) Log.Warning($"Director on '{director?.name}': signal track '{track.name}' is not bound; its signals are dropped");
                return;
            }
            bool handled = false;
            foreach (var r in target.GetComponents<SignalReceiver>()) handled |= r.Receive(signal);
            if (handled) return;
            // Iterates over a copy because a called script may change the component list;
            // components destroyed meanwhile are skipped.
            foreach (var c in target._components.ToArray())
            {
                if (c is not ScriptBehaviour sb || c._destroyed) continue;
                // A method that throws was still found, so it counts as handled and no
                // missing-method warning follows.
                try { handled |= MessageDispatch.TryCall(sb, signal, null); }
                catch (Exception e) { World.Fault(e, $"signal {signal} on {target.name}"); handled = true; }
            }
            if (!handled && _warned.Add(signal))
                Log.Warning($"Signal '{signal}' of track '{track.name}' reached '{target.name}', which has no reaction or method for it");
        }
    }
}
