using Engine.Core;

namespace Engine.Device;

/// <summary>
/// The device facts of the running engine, as games ask for them (Application.InternetReachability, ...): members
/// the device module adds to the core's Application, which knows nothing of devices.
/// </summary>
public static class ApplicationDevice
{
    static DeviceServices Services =>
        (Runtime.Current ?? throw new InvalidOperationException("no engine runtime is current on this thread")).GetSystem<DeviceServices>();

    extension(Application)
    {
        public static NetworkReachability InternetReachability => Services.InternetReachability;
        public static SystemLanguage SystemLanguage => Services.SystemLanguage;
        public static void OpenURL(string url) => Services.OpenUrl(url);
    }
}
