namespace Mindpaw.Engine;

public sealed partial class ParticleSystem
{
    /// <summary>A number that is a constant, a random pick between two constants, or a curve over the system's cycle.</summary>
    public struct MinMaxCurve : ISerializationCallbacks
    {
        public ParticleSystemCurveMode mode;
        public float constant, constantMin, constantMax;
        public AnimationCurve? curve;
        public float curveMultiplier;

        public MinMaxCurve() { curveMultiplier = 1f; }
        public MinMaxCurve(float value) : this() { constant = value; }
        public MinMaxCurve(float min, float max) : this() { mode = ParticleSystemCurveMode.TwoConstants; constantMin = min; constantMax = max; }
        public MinMaxCurve(float multiplier, AnimationCurve curve) : this() { mode = ParticleSystemCurveMode.Curve; this.curve = curve; curveMultiplier = multiplier; }

        public static implicit operator MinMaxCurve(float value) => new(value);

        /// <summary>The value at <paramref name="t"/> (0-1 through the cycle) with the random pick <paramref name="random"/> (0-1).</summary>
        public readonly float Evaluate(float t, float random = 0.5f) => mode switch
        {
            ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * random,
            ParticleSystemCurveMode.Curve => (curve?.Evaluate(t) ?? 0f) * curveMultiplier,
            _ => constant,
        };

        public void OnBeforeSerialize() { }

        // content may give only the fields of its mode
        public void OnAfterDeserialize()
        {
            if (mode != ParticleSystemCurveMode.Constant) return;
            if (curve is not null) mode = ParticleSystemCurveMode.Curve;
            else if (constantMin != 0 || constantMax != 0) mode = ParticleSystemCurveMode.TwoConstants;
            if (mode == ParticleSystemCurveMode.Curve && curveMultiplier == 0) curveMultiplier = 1f;
        }
    }
}
