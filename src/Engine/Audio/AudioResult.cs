namespace Mindpaw.Engine.Audio;

/// <summary>Outcome of an audio call. Calls never throw; they report what went wrong here.</summary>
public enum AudioResult
{
    Ok = 0,
    /// <summary>The handle was never valid, or its instance was released and is gone.</summary>
    InvalidHandle = 1,
    /// <summary>No event or snapshot with that path in the loaded banks.</summary>
    EventNotFound = 2,
    /// <summary>No bus with that path.</summary>
    BusNotFound = 3,
    /// <summary>No bank of that name in the bank asset.</summary>
    BankNotFound = 4,
    /// <summary>The bank asset could not be read; audio stays silent.</summary>
    BankBad = 5,
    /// <summary>The event has no parameter of that name.</summary>
    ParameterNotFound = 6,
    /// <summary>A value that is not a number.</summary>
    InvalidParameter = 7,
    /// <summary>Out of memory while loading; the code the boot sequence checks for.</summary>
    OutOfMemory = 38,
}
