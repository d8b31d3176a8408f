namespace OrvFramework;

public static partial class Utility
{
    /// <summary>Screen density and the pixel / centimetre / inch conversions that depend on it.</summary>
    public static class Converter
    {
        private const float InchesToCentimeters = 2.54f;
        private const float CentimetersToInches = 1f / InchesToCentimeters;

        /// <summary>Dots per inch of the screen; set by the frame pump when it is created.</summary>
        public static float ScreenDpi { get; set; }

        public static float GetCentimetersFromPixels(float pixels) => InchesToCentimeters * pixels / RequireDpi();

        public static float GetPixelsFromCentimeters(float centimeters) => CentimetersToInches * centimeters * RequireDpi();

        public static float GetInchesFromPixels(float pixels) => pixels / RequireDpi();

        public static float GetPixelsFromInches(float inches) => inches * RequireDpi();

        private static float RequireDpi()
        {
            if (ScreenDpi <= 0)
            {
                throw new FrameworkException("You must set screen DPI first.");
            }

            return ScreenDpi;
        }
    }
}
