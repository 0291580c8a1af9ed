// One analytics event parameter: a name and one value that is a 64-bit integer, a double or a text.
using System.Globalization;
using System.Text.Json;

namespace ChimeCall.Framework.Analytics;

public enum AnalyticsParameterType { Integer, Double, Text }

public sealed record AnalyticsParameter(string Name, AnalyticsParameterType Type, long IntegerValue, double DoubleValue, string TextValue)
{
    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsParameterType.Integer, value, 0, "");
    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsParameterType.Double, 0, value, "");
    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsParameterType.Text, 0, 0, value);

    /// <summary>Integers of every width and decimals become integer parameters, floats and doubles double ones, anything else its text.</summary>
    public static AnalyticsParameter From(string name, object? value) => value switch
    {
        sbyte v => Of(name, v),
        byte v => Of(name, v),
        short v => Of(name, v),
        ushort v => Of(name, v),
        int v => Of(name, v),
        uint v => Of(name, v),
        long v => Of(name, v),
        // Beyond the 64-bit range the value is held at the nearest end rather than wrapping to a wrong number.
        ulong v => Of(name, v > long.MaxValue ? long.MaxValue : (long)v),
        decimal v => Of(name, v >= long.MaxValue ? long.MaxValue : v <= long.MinValue ? long.MinValue : (long)decimal.Truncate(v)),
        float v => Of(name, (double)v),
        double v => Of(name, v),
        null => Of(name, ""),
        IFormattable f => Of(name, f.ToString(null, CultureInfo.InvariantCulture)),
        _ => Of(name, value.ToString() ?? ""),
    };

    /// <summary>Writes the value so the service reads back its type: integers without a point, doubles always with one.</summary>
    public void WriteValue(Utf8JsonWriter writer)
    {
        switch (Type)
        {
            case AnalyticsParameterType.Integer:
                writer.WriteNumberValue(IntegerValue);
                break;
            case AnalyticsParameterType.Double when double.IsFinite(DoubleValue):
                var text = DoubleValue.ToString("R", CultureInfo.InvariantCulture);
                if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
                writer.WriteRawValue(text);
                break;
            case AnalyticsParameterType.Double:
                // JSON has no NaN or infinity.
                writer.WriteStringValue(DoubleValue.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteStringValue(TextValue);
                break;
        }
    }
}
