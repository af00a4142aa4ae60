-- Accounts, their sessions and reset tokens, and the counters that throttle guessing; the server
-- runs several nodes on one database, so none of this may live in a node's memory.
CREATE TABLE accounts (
    uid            text PRIMARY KEY,
    email          text NOT NULL DEFAULT '',
    email_key      text UNIQUE,               -- null for a guest
    anonymous      boolean NOT NULL,
    display_name   text NOT NULL DEFAULT '',
    created        bigint NOT NULL,           -- unix seconds, as the app shows it
    pw_algorithm   text,
    pw_iterations  integer,
    pw_salt        bytea,
    pw_hash        bytea
);

-- Only the SHA-256 of a bearer token is kept: a copy of the table opens no account.
CREATE TABLE sessions (
    token_hash   bytea PRIMARY KEY,
    uid          text NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
    created      timestamptz NOT NULL,
    expires      timestamptz NOT NULL,
    recent_auth  timestamptz NOT NULL         -- last sign-in or re-authentication: gates sensitive changes
);
CREATE INDEX sessions_uid ON sessions(uid);

CREATE TABLE reset_tokens (
    token_hash  bytea PRIMARY KEY,
    uid         text NOT NULL REFERENCES accounts(uid) ON DELETE CASCADE,
    expires     timestamptz NOT NULL
);
CREATE INDEX reset_tokens_uid ON reset_tokens(uid);

-- One row per attempt still being counted: scope 'a' is an e-mail key, 'c' a client address,
-- 'g' a guest account made from a client address.
CREATE TABLE auth_attempts (
    id       bigserial PRIMARY KEY,
    scope    "char" NOT NULL,
    subject  text NOT NULL,
    at       timestamptz NOT NULL
);
CREATE INDEX auth_attempts_subject ON auth_attempts(scope, subject, at);

-- Accounts deleted over the API whose data the purge has still to remove from the tree; kept
-- even when the app's own deletion mark on the record never arrived.
CREATE TABLE deleted_accounts (
    uid  text PRIMARY KEY,
    at   timestamptz NOT NULL
);
