namespace Mindpaw.Engine;

/// <summary>What Stop does to live particles.</summary>
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
