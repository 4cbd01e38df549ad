namespace Engine.UI;

public enum AxisOptions { Both, Horizontal, Vertical }
