namespace Engine;

/// <summary>A value drawn uniformly between <see cref="min"/> and <see cref="max"/> (both ends possible).</summary>
public struct MinMax
{
    public float min, max;

    public MinMax(float value) { min = value; max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator MinMax(float value) => new(value);

    public float Evaluate(Random random) => min == max ? min : min + (max - min) * random.NextSingle();
}

/// <summary>A colour drawn between two colours, channel by channel along one random share.</summary>
public struct ColorRange
{
    public Color min, max;

    public ColorRange(Color value) { min = value; max = value; }
    public ColorRange(Color min, Color max) { this.min = min; this.max = max; }

    public static implicit operator ColorRange(Color value) => new(value);

    public Color Evaluate(Random random) => min == max ? min : Color.LerpUnclamped(min, max, random.NextSingle());
}

/// <summary>Particles emitted at once when the system's time passes <see cref="time"/> (in every loop).</summary>
public struct ParticleBurst
{
    public float time;
    public int minCount, maxCount;

    public ParticleBurst(float time, int count) { this.time = time; minCount = count; maxCount = count; }
    public ParticleBurst(float time, int minCount, int maxCount) { this.time = time; this.minCount = minCount; this.maxCount = maxCount; }
}

/// <summary>Where particles start: a circle (outward from random points in it) or a cone opening along the local y axis.</summary>
public enum ParticleShape { Circle, Cone }

/// <summary>Local: particles move with the object. World: once emitted they stay where they are in the world.</summary>
public enum ParticleSimulationSpace { Local, World }

/// <summary>What happens when the system has finished (not emitting and no particle left).</summary>
public enum ParticleStopAction { None, Disable, Destroy, Callback }

public enum ParticleStopBehavior { StopEmittingAndClear, StopEmitting }
