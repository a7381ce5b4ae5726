namespace Mindpaw.Tools;

/// <summary>
/// How a written script spaces its plays: each wait of the replay (from a play, or a load request, to the moment
/// the hand opens for the next play) is stretched by <see cref="Stretch"/> and given <see cref="PlayMargin"/>
/// seconds more, or <see cref="LoadMargin"/> where a level loads on the way, so a slow or loaded machine keeps up.
/// <see cref="ClockAtStart"/> is the game clock when the script's clock reads 0: in the window the script starts at
/// the first frame, one frame of a sixtieth of a second in.
/// </summary>
public sealed record ScriptTiming(double Stretch = 1.2, double PlayMargin = 0.8, double LoadMargin = 5.0, double ClockAtStart = 1.0 / 60);
