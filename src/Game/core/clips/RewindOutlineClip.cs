/*
 * Makes switching off the rewind outlines placeable as a cut-scene clip.
 */
namespace Ostrevane;

public sealed class RewindOutlineClip : ClipAsset<RewindOutlineBehaviour> { }
