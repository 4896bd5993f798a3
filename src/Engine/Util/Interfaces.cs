namespace QX.Engine;

/// <summary>Anything with a tint colour (images, texts, renderers); colour and fade tweens target it.</summary>
public interface IColored
{
    Color Color { get; set; }
}

/// <summary>Anything with an overall opacity (canvas groups); fade tweens target it.</summary>
public interface IFadable
{
    float Alpha { get; set; }
}
