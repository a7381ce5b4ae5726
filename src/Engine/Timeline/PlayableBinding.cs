namespace Mindpaw.Engine.Timeline;

/// <summary>One output of a timeline: a track by its name (the stream name), and what it binds.</summary>
public readonly record struct PlayableBinding(string streamName, TrackAsset sourceObject, Type? outputTargetType);
