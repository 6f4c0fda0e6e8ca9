namespace NetWorkPayC;

/// <summary>Address fragments that mark the end of the payment pages.</summary>
public class Monitor
{
    public List<string>? sub_string;
}
