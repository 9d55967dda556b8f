using Engine.Device;

namespace Engine.Core;

/// <summary>The device facts of the running engine, as games ask for them.</summary>
public static partial class Application
{
    static DeviceServices Device =>
        (Runtime.Current ?? throw new InvalidOperationException("no engine runtime is current on this thread")).GetSystem<DeviceServices>();

    public static NetworkReachability InternetReachability => Device.InternetReachability;
    public static SystemLanguage SystemLanguage => Device.SystemLanguage;
    public static void OpenURL(string url) => Device.OpenUrl(url);
}
