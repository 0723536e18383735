'use strict';
// The back end's store: one SQLite file, varnoce.db, in the data folder (or a database in
// memory under --memory that lasts one run), in WAL mode, bound parameters only.
//
// A module registers its schema steps when it loads, before the server opens the store:
//
//   const store = require('../store');
//   store.schema('06-accounts', [
//     'CREATE TABLE accounts (id TEXT PRIMARY KEY, nickname TEXT NOT NULL)',   // step 1
//     (db) => db.exec('CREATE INDEX accounts_nickname ON accounts (nickname)'), // step 2
//   ]);
//
// A step is SQL text or a function given the database. Steps run in order, each once, each in
// its own transaction with the module's new version, which the table schema_versions keeps per
// module. A step once shipped is never edited: a change is a new step at the end. A store whose
// version of a module is newer than the steps this server knows is refused, never read.
//
// After open():
//   store.prepare(sql)      a prepared statement, made once per text: ? or @name parameters only
//   store.transaction(fn)   runs fn in one transaction and returns its result; a throw rolls it
//                           back; a call inside another joins the outer one
//   store.db()              the better-sqlite3 database itself
//
// The server runs the synchronous part of every event handler, REST route and control in one
// store.transaction and sends the answers queued with ctx.later only after the commit, so a
// handler writes with plain statements and an answered write is on disk. A write after an
// await in a handler is outside that transaction: wrap it in its own store.transaction.
//
// At open, a file that is not a database or fails PRAGMA integrity_check is set aside as
// varnoce.db.damaged-<time> (with its -wal and -shm files), one line says so on stderr, and a
// new store starts.

const fs = require('fs');
const path = require('path');
const Database = require('better-sqlite3');

const FILE_NAME = 'varnoce.db';
// The layout of the store's own table; the modules' tables have their own versions.
const STORE_FORMAT = 1;

const schemas = new Map(); // module -> steps
let database = null;
let statements = new Map();

function schema(module, steps) {
  if (database) throw new Error(`schema of ${module} registered after the store opened`);
  if (typeof module !== 'string' || !module) throw new Error('a schema needs its module name');
  if (schemas.has(module)) throw new Error(`schema of ${module} registered twice`);
  if (!Array.isArray(steps) || steps.some((s) => typeof s !== 'string' && typeof s !== 'function')) {
    throw new Error(`the schema steps of ${module} must be SQL texts or functions`);
  }
  schemas.set(module, [...steps]);
}

function db() {
  if (!database) throw new Error('the store is not open');
  return database;
}

function prepare(sql) {
  let s = statements.get(sql);
  if (!s) {
    s = db().prepare(sql);
    statements.set(sql, s);
  }
  return s;
}

function transaction(fn) {
  const d = db();
  if (d.inTransaction) return fn();
  d.exec('BEGIN');
  let result;
  try {
    result = fn();
  } catch (err) {
    if (d.inTransaction) d.exec('ROLLBACK');
    throw err;
  }
  d.exec('COMMIT');
  return result;
}

// Opens the file and reads it whole once; throws when it is not a sound database.
function openChecked(file) {
  const d = new Database(file);
  try {
    const rows = d.pragma('integrity_check');
    const ok = rows.length === 1 && rows[0].integrity_check === 'ok';
    if (!ok) throw new Error(`integrity check: ${rows.slice(0, 3).map((r) => r.integrity_check).join('; ')}`);
    return d;
  } catch (err) {
    d.close();
    throw err;
  }
}

function setAside(file, reason) {
  const stamp = new Date().toISOString().replace(/[:.]/g, '-');
  const aside = `${file}.damaged-${stamp}`;
  for (const suffix of ['-wal', '-shm', '']) {
    if (fs.existsSync(file + suffix)) fs.renameSync(file + suffix, aside + suffix);
  }
  process.stderr.write(`store: ${file} is damaged (${reason}); set aside as ${path.basename(aside)}, starting a new store\n`);
}

function migrate(d) {
  const format = d.pragma('user_version', { simple: true });
  if (format > STORE_FORMAT) throw new Error(`the store's format ${format} is newer than this server's ${STORE_FORMAT}`);
  if (format < STORE_FORMAT) {
    d.exec('CREATE TABLE IF NOT EXISTS schema_versions (module TEXT PRIMARY KEY, version INTEGER NOT NULL)');
    d.pragma(`user_version = ${STORE_FORMAT}`);
  }
  const read = d.prepare('SELECT version FROM schema_versions WHERE module = ?');
  const write = d.prepare('INSERT INTO schema_versions (module, version) VALUES (?, ?) ON CONFLICT (module) DO UPDATE SET version = excluded.version');
  for (const [module, steps] of schemas) {
    const row = read.get(module);
    const version = row ? row.version : 0;
    if (version > steps.length) throw new Error(`the store holds version ${version} of ${module}; this server knows ${steps.length}`);
    for (let v = version; v < steps.length; v++) {
      const step = steps[v];
      d.transaction(() => {
        if (typeof step === 'string') d.exec(step);
        else step(d);
        write.run(module, v + 1);
      })();
    }
  }
}

// { memory: true } or { folder }: opens, checks, sets a damaged file aside and upgrades.
function open(opts) {
  if (database) throw new Error('the store is already open');
  let d;
  if (opts.memory) {
    d = new Database(':memory:');
  } else {
    fs.mkdirSync(opts.folder, { recursive: true });
    const file = path.join(opts.folder, FILE_NAME);
    try {
      d = openChecked(file);
    } catch (err) {
      if (!fs.existsSync(file)) throw err;
      setAside(file, err.message);
      d = openChecked(file);
    }
    d.pragma('journal_mode = WAL');
    // A commit is written to the WAL file before its answer leaves, but not flushed to the disk
    // each time (only at checkpoints): a killed process loses nothing it answered, as the
    // operating system holds what was written; a power loss or system crash may take the last
    // commits back, never corrupt the file. One flush per event stalled every other player's
    // answers behind one socket's flood.
    d.pragma('synchronous = NORMAL');
  }
  d.pragma('foreign_keys = ON');
  try {
    migrate(d);
  } catch (err) {
    d.close();
    throw err;
  }
  database = d;
  statements = new Map();
  return d;
}

function close() {
  if (!database) return;
  const d = database;
  database = null;
  statements = new Map();
  d.close();
}

function isOpen() {
  return database !== null;
}

module.exports = { schema, open, close, isOpen, db, prepare, transaction, FILE_NAME };
