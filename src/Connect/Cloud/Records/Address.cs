namespace MovraConnect;

/// <summary>A postal address. Kept in memory only: it is never part of a stored record.</summary>
public sealed class Address
{
    public string country = "";
    public string state = "";
    public string city = "";
    public string streetName = "";
    public string number = "";
    public string prefix = "";

    /// <summary>An empty address.</summary>
    public Address() { }

    /// <summary>An address from its six parts, in this order.</summary>
    public Address(string country, string state, string city, string streetName, string number, string prefix)
    {
        this.country = country ?? "";
        this.state = state ?? "";
        this.city = city ?? "";
        this.streetName = streetName ?? "";
        this.number = number ?? "";
        this.prefix = prefix ?? "";
    }
}
