namespace Engine.UI;

/// <summary>Which characters an <see cref="InputField"/> keeps, typed or set; the others are dropped.</summary>
public enum ContentType
{
    /// <summary>Any character but control characters, those outside the basic plane included (the default).</summary>
    Standard,

    /// <summary>ASCII digits, and a minus sign as the first character.</summary>
    IntegerNumber,

    /// <summary>ASCII digits and '.', and a minus sign as the first character (more than one point is not
    /// refused).</summary>
    DecimalNumber,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
}
