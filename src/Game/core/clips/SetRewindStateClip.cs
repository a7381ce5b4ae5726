/*
 * Makes the one-time emptying of the undo stack a cut-scene clip.
 */
namespace Ostrevane;

public sealed class SetRewindStateClip : ClipAsset<SetRewindStateBehaviour> { }
