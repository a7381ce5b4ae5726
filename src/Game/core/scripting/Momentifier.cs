namespace Ostrevane;

/// <summary>Smooths an input: it rises by <see cref="attack"/> per second of input and falls back to 0 by <see cref="decay"/> per second without.</summary>
public class Momentifier
{
    public float minValue = -1f;
    public float maxValue = 1f;
    public float attack = 1f;
    public float decay = 1f;
    public float current;
    public float lastSampleTime;

    public Momentifier(float minValue, float maxValue, float attack, float decay)
    {
        this.minValue = minValue;
        this.maxValue = maxValue;
        this.attack = attack;
        this.decay = decay;
    }

    public float GetValue(float inputVal)
    {
        float now = Time.time;
        if (inputVal != 0f) current = Mathx.Clamp(current + Time.deltaTime * inputVal * attack, minValue, maxValue);
        else
        {
            float d = decay * (now - lastSampleTime);
            current = current >= 0f ? MathF.Max(0f, current - d) : MathF.Min(0f, current + d);
        }
        lastSampleTime = now;
        return current;
    }
}
