// The device test scene (`plume run scene:device`): asks for a WeChat login once a second and shows each result as a
// square (green success, red failure, amber cancel); with a profile whose login answer is "ask", the overlay appears.
using System.Numerics;
using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Device;

public static class DeviceTestScene
{
    public static void Register() => TestSceneCatalog.Register("device", Build);

    static void Build()
    {
        var device = SimulatedDevice.Current ?? throw new InvalidOperationException("the device scene needs a simulated device");
        new Node(device.Profile.TencentNode).AddComponent<LoginProbe>();
    }

    /// <summary>Stands where the login manager would, receiving the Android layer's result messages.</summary>
    internal sealed class LoginProbe : SceneDrawer
    {
        readonly List<Color32> m_results = new();
        bool m_waiting;

        protected override void Start() => StartTask(AskLoop());

        System.Collections.IEnumerator AskLoop()
        {
            while (true)
            {
                if (!m_waiting)
                {
                    m_waiting = true;
                    using var activity = AndroidBridge.Current.CurrentActivity();
                    activity.Call("StartLoginTencent", "wechat", "snsapi_userinfo", "probe");
                }
                yield return new WaitForSeconds(1f);
            }
        }

        public void CommonSuccessListenerCallBack(string message) => Add(new Color32(60, 170, 90, 255));

        public void CommonFailListenerCallBack(string message) =>
            Add(message.Contains("cancel", StringComparison.OrdinalIgnoreCase) ? new Color32(220, 165, 40, 255) : new Color32(205, 60, 60, 255));

        void Add(Color32 colour)
        {
            m_waiting = false;
            m_results.Add(colour);
            if (m_results.Count > 24) m_results.RemoveAt(0);
        }

        protected override void Draw(IRenderer renderer)
        {
            for (int i = 0; i < m_results.Count; i++)
                renderer.FillBox(new Vector2(58 + i * 48, 58), new Vector2(18, 18), 0, m_results[i]);
        }
    }
}
