/*
 * Names the platforms Application.Platform can hold; detection picks among three desktop players.
 */
namespace Engine.Core.Platform;

public enum RuntimePlatform
{
    WindowsPlayer,
    LinuxPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    WebGLPlayer,
    Editor,
}
