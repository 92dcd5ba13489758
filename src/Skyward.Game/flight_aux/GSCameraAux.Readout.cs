using System.Globalization;
using System.Text;
using Skyward.Game.Flight;
using Skyward.Game.Flow;

namespace Skyward.Game.FlightAux;

/// <summary>
/// The read-out of speed (km/h, knots, Mach, m/s and the body's own), altitude (metres and feet, the scene's
/// zero level 102.84 m above sea level), height above ground, wind, stick sensitivity and trims, and the stall
/// share while stalling; in the player's language. The aircraft controller's autopilot line goes to the
/// second meter.
/// </summary>
public partial class GSCameraAux
{
    private const float KnotsPerMetrePerSecond = 1.9438444f;
    private const float SpeedOfSound = 340.38998f;
    private const float SceneZeroAltitude = 102.84f;
    private const float FeetPerMetre = 0.3048f;

    private readonly StringBuilder _readout = new(256);

    /// <summary>The read-out text for the aircraft as it flies now, in <paramref name="language"/>.</summary>
    public string ReadoutText(Language language)
    {
        if (sm is not { IsDestroyed: false } a) return language == Language.Chinese ? "找不到与 GSCameraAux 挂在同一物体上的 GAircraft。" : MissingAircraftText;
        var scale = globalSimulationScale;
        var s = a.speed / scale;
        var bodySpeed = a.body?.Velocity.Length() ?? 0f;
        var height = a.Node.Position.Y + a.height;
        var wind = GWindBasic.windAt(a.Node.Position).Length();
        var zh = language == Language.Chinese;
        var b = _readout.Clear();
        b.Append(zh ? "速度: " : "speed: ").Append(Hundredths(s * 3.6f)).Append(zh ? " 公里/小时 | " : " km/h | ")
            .Append(Hundredths(s * KnotsPerMetrePerSecond)).Append(zh ? " 节 | 马赫 " : " knots | M")
            .Append(Hundredths(s / SpeedOfSound)).Append(" | ").Append(Hundredths(s)).Append(zh ? " 米/秒 | 替代方法: " : " m/s | alternative method: ")
            .Append(Hundredths(bodySpeed)).Append(zh ? " 米/秒\n高度 " : " m/s\naltitude ")
            .Append(Number(MathF.Floor(height + SceneZeroAltitude) / scale)).Append(zh ? "米 | " : "m | ")
            .Append(Number(MathF.Floor((height + SceneZeroAltitude) / FeetPerMetre) / scale)).Append(zh ? " 英尺 | 离地垂直距离: " : " feet | vertical distance to ground: ")
            .Append(Hundredths(a.distanceToGround)).Append(zh ? " 米\n风: " : " m\nwind: ")
            .Append(Hundredths(wind * 3.6f)).Append(zh ? "公里/小时 | " : "km/h | ")
            .Append(Hundredths(wind * KnotsPerMetrePerSecond)).Append(zh ? " 海里\n灵敏度: " : " knots\nsensitivity: ")
            .Append(Number(a.inputSensivity)).Append(zh ? " | 配平副翼: " : " | aileron trim: ")
            .Append(Number(a.inputAileronsTrim)).Append(zh ? " | 配平电梯: " : " | elevator trim: ")
            .Append(Number(a.inputElevatorTrim)).Append(zh ? " | 配平舵: " : " | rudder trim: ")
            .Append(Number(a.inputRudderTrim));
        if (a.stall > 0f) b.Append(zh ? "\n失速: " : "\nstall: ").Append(Number(MathF.Round(a.stall * 100f))).Append('%');
        return b.ToString();
    }

    private void WriteReadout()
    {
        if (speedmeter is not { IsDestroyed: false } meter) return;
        var text = ReadoutText(LanguageManager.mLanguage);
        if (meter.Content != text) meter.Content = text;
    }

    /// <summary>Shows the aircraft controller's line on the autopilot meter, when there is one.</summary>
    public void setAutopilotText(string text)
    {
        if (autopilotmeter is { IsDestroyed: false } meter && meter.Content != text) meter.Content = text;
    }

    private static string Hundredths(float x) => Number(MathF.Floor(x * 100f) / 100f);

    private static string Number(float x) => x.ToString(CultureInfo.InvariantCulture);
}
