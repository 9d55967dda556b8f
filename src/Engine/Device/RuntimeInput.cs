using Engine.Core;

namespace Engine.Device;

/// <summary>Each runtime's input, kept as one of its systems so the core knows nothing of devices.</summary>
public static class RuntimeInput
{
    extension(Runtime runtime)
    {
        /// <summary>The input the host gave this runtime for the current and the previous frame.</summary>
        public InputState Input => runtime.GetSystem<InputState>();
    }
}
