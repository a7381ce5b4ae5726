/*
 * Makes the rewind button's flash placeable as a cut-scene clip.
 */
namespace Ostrevane;

public sealed class FlashRewindClip : ClipAsset<FlashRewindBehaviour> { }
