namespace Brambleport;

// Jam coating of a cell; spreading and its view come with the jam feature.
public partial class Jam : Component
{
    /// <summary>Jam type, also the name of its template; "" for none.</summary>
    public string type = "";
}
