/*
 * Application picks a desktop value at start-up and tests for mobile ones.
 */
namespace Engine.Core;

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
