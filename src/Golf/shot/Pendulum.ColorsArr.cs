using System.Numerics;
using Golf.Platform;

namespace Golf;

public partial class Pendulum
{
    /// <summary>One accuracy band: its deflection range in degrees, its label's text and colours, its sound.</summary>
    public sealed class ColorsArr
    {
        /// <summary>Degrees at the band's outer edge (x) and inner edge (y).</summary>
        public Vector2 minMaxDeflection;

        /// <summary>Text id of the band's label.</summary>
        public string name = "";
        public Color upperGradientColor = Color.White;
        public Color lowerGradientColor = Color.White;
        public Color outlineColor = Color.Black;
        public SoundManager.PlumeSound? audio;
    }

    public enum EPendulumAnimSwitch
    {
        Open = 0,
        Shot = 1,
        Cancel = 2,
    }
}
