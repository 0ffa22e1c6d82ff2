using System.Numerics;
using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Services;

/// <summary>
/// Haptics on the desktop: a connected gamepad rumbles; without one the camera gives a short, small kick
/// downwards that settles at once. The game's switch decides whether anything is played at all.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    public const int Gamepad = 0;

    private float _kickStrength;
    private float _kickLeft;
    private float _kickDuration;
    private float _buzzLeft;
    private float _buzzStrength;

    /// <summary>How far the camera is pushed now (world units, down and a little back).</summary>
    public Vector3 CameraOffset
    {
        get
        {
            var strength = _kickLeft > 0f && _kickDuration > 0f ? _kickStrength * (_kickLeft / _kickDuration) : 0f;
            if (_buzzLeft > 0f) strength += _buzzStrength * 0.5f;
            return strength <= 0f ? Vector3.Zero : new Vector3(0f, -strength, -strength * 0.4f);
        }
    }

    /// <summary>Rumble strengths (left, right motor) and seconds of each pulse, and the camera kick it stands for.</summary>
    public static (float Left, float Right, float Seconds, float Kick) Pulse(HapticType type) => type switch
    {
        HapticType.Selection => (0.1f, 0.15f, 0.03f, 0.015f),
        HapticType.LightImpact => (0.15f, 0.25f, 0.05f, 0.025f),
        HapticType.MediumImpact => (0.35f, 0.4f, 0.08f, 0.05f),
        HapticType.HeavyImpact => (0.8f, 0.6f, 0.14f, 0.1f),
        HapticType.Success => (0.3f, 0.5f, 0.12f, 0.04f),
        _ => (0.5f, 0.3f, 0.15f, 0.06f),
    };

    public void Play(HapticType type)
    {
        var (left, right, seconds, kick) = Pulse(type);
        if (Rumble(left, right, seconds)) return;
        if (kick < _kickStrength * (_kickDuration > 0f ? _kickLeft / _kickDuration : 0f)) return;
        _kickStrength = kick;
        _kickDuration = seconds + 0.06f;
        _kickLeft = _kickDuration;
    }

    public void PlayContinuous(float intensity, float sharpness, float duration)
    {
        var strength = Math.Clamp(intensity, 0f, 1f);
        if (Rumble(strength, strength * (0.5f + 0.5f * Math.Clamp(sharpness, 0f, 1f)), duration)) return;
        _buzzStrength = strength * 0.05f;
        _buzzLeft = Math.Max(0f, duration);
    }

    public void Stop()
    {
        _kickLeft = 0f;
        _buzzLeft = 0f;
        if (Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(Gamepad)) Raylib.SetGamepadVibration(Gamepad, 0f, 0f, 0f);
    }

    /// <summary>Called once a drawn frame with its seconds.</summary>
    public void Update(float deltaSeconds)
    {
        if (!(deltaSeconds > 0f)) return;
        // Frame steps summed in single precision fall a hair short of the pulse's length.
        _kickLeft = _kickLeft - deltaSeconds > 1e-4f ? _kickLeft - deltaSeconds : 0f;
        _buzzLeft = _buzzLeft - deltaSeconds > 1e-4f ? _buzzLeft - deltaSeconds : 0f;
    }

    private static bool Rumble(float left, float right, float seconds)
    {
        if (!Raylib.IsWindowReady() || !Raylib.IsGamepadAvailable(Gamepad)) return false;
        Raylib.SetGamepadVibration(Gamepad, left, right, seconds);
        return true;
    }
}
