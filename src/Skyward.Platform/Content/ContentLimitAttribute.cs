using System.Numerics;

namespace Skyward.Platform.Content;

/// <summary>
/// The largest magnitude content may give a member (a number, or each part of a vector): values beyond what
/// the simulation can hold to its precision are load errors naming the file and the JSON path, instead of
/// worlds that crawl or blow up. Node positions and scales have their limits built in.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentLimitAttribute(double largest, string what) : Attribute
{
    /// <summary>Positions, metres from the origin.</summary>
    public const double Position = 1e6;

    /// <summary>Masses, kilograms.</summary>
    public const double Mass = 1e9;

    /// <summary>Sizes, radii, lengths and scales, metres (or factors).</summary>
    public const double Size = 1e5;

    public double Largest { get; } = largest;

    /// <summary>What the member is, for the message ("a mass", "a size").</summary>
    public string What { get; } = what;

    /// <summary>Why <paramref name="value"/> is refused, or null when it is within the limit.</summary>
    public string? Check(object? value) => Check(value, Largest, What);

    public static string? Check(object? value, double largest, string what)
    {
        var magnitude = value switch
        {
            float f => Math.Abs(f),
            double d => Math.Abs(d),
            int i => Math.Abs((double)i),
            long l => Math.Abs((double)l),
            Vector2 v => Math.Max(Math.Abs(v.X), Math.Abs(v.Y)),
            Vector3 v => Math.Max(Math.Abs(v.X), Math.Max(Math.Abs(v.Y), Math.Abs(v.Z))),
            _ => 0.0,
        };
        return magnitude > largest ? $"{Number(magnitude)} is beyond the largest {what} the simulation takes ({Number(largest)})" : null;
    }

    private static string Number(double value) => value.ToString("G4", System.Globalization.CultureInfo.InvariantCulture).ToLowerInvariant();
}
