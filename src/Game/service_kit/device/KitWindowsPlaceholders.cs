using System.Collections;
using Engine.Core;

// Stand-ins for the kit's UI windows until the engine's UI components exist: the consent dialog accepts at
// once and the no-connection window never shows. The UI-drawn versions replace this file.

namespace Vorlan.HyperCasual
{
    public partial class SystemService
    {
        public NoConnectionWindow? noConnectionWindow;

        public void ShowDebugMenu() => Debug.Log("[SystemService.ShowDebugMenu] the debug menu needs the UI module");
    }

    public class GdprDialog : Behaviour
    {
        public bool accepted;
        public void ShowBlackScreen() { }

        public IEnumerator CoShow()
        {
            accepted = true;
            yield break;
        }
    }
}

namespace Vorlan
{
    public class NoConnectionWindow : Behaviour
    {
        public void ManualUpdate(float dt) { }
        public IEnumerator CoTryShow() { yield break; }
    }
}
