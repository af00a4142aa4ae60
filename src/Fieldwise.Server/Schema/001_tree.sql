-- One row per leaf, keyed by its full slash path. COLLATE "C" orders paths by their bytes, so a
-- subtree ("a" and everything from "a/" up to "a0") is one range of the primary key.
-- kind: 0 text, 1 whole number (invariant decimal), 2 boolean ('1' or '0').
CREATE TABLE tree (
    path  text COLLATE "C" NOT NULL PRIMARY KEY,
    kind  smallint NOT NULL CHECK (kind IN (0, 1, 2)),
    value text NOT NULL
);
