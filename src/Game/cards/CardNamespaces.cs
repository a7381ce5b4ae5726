// The card object lives in Corvella; the whole game reads it by its plain name.
global using Corvella;
